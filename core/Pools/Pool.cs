/*
 * Keeps copies of templates for reuse. Pool.Spawn finds or makes the TemplatePool of the asset,
 * issues a handle, lets the sub-pool reuse or instantiate a copy, then parents it and runs its
 * spawn sequence. Despawn takes the handle out of handleSet first and only then asks the sub-pool
 * to park the copy, so a handle returns its copy at most once. handleSet in Pool and objectsLookup
 * in each TemplatePool describe the same live copies and have to change together.
 */
using System.Globalization;
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Hands out copies of pooled templates and takes them back for reuse: one sub-pool per template asset,
/// every spawned copy known by an integer handle. Spawning and despawning search nothing.
/// </summary>
public class Pool : Behaviour
{
    [NonSerialized]
    private readonly Dictionary<AssetManagerRef, TemplatePool> poolsLookup = new(EquatableComparer<AssetManagerRef>.Default);
    [NonSerialized]
    private readonly HashSet<int> handleSet = new(EquatableComparer<int>.Default);
    [NonSerialized]
    private int currentHandle;

    public static Pool instance => ServiceLocator.instance.Resolve<Pool>();

    public PoolRef Spawn<T>(PoolObjectSpawnParams parameters) where T : PoolObject => Spawn<T>(parameters, false);

    public PoolRef Spawn<T>(PoolObjectSpawnParams parameters, bool preseeding) where T : PoolObject
    {
        var assets = AssetManager.instance;
        var template = assets.Get<GameObject>(parameters.Asset)!;
        // The sub-pool is found or built before a handle is issued, so a constructor that throws
        // leaves no live handle behind.
        var pool = _GetTemplatePool(parameters.Asset);
        var handle = NextHandle();
        var copy = pool.Spawn(handle, template, parameters.Position, parameters.Quaternion);
        if (copy is not T typed)
        {
            Debug.LogError("Pool: Failed to get object of type " + typeof(T).Name + " from " + parameters.Asset.ToString());
            // The ref carries no object, but the handle stays live and the copy counts as spawned
            // until Despawn is called with this handle.
            return new PoolRef(parameters, null, handle);
        }
        if (parameters.Parent is { } parent)
        {
            typed.Transform.SetParent(parent, parameters.WorldPositionStays);
            if (!parameters.WorldPositionStays)
            {
                // With the flag off, the copy keeps its local position and rotation under the new
                // parent, and its scale is forced to one.
                typed.Transform.LocalScale = Vector3.One;
            }
        }
        // Set before the spawn sequence, because its hooks may read data and PoolObject.Kill needs
        // data.Asset to find the sub-pool.
        typed.data = parameters;
        typed.preseeding = preseeding;
        if (preseeding)
        {
            typed.RefreshAssets();
        }
        else
        {
            try
            {
                typed.OnPoolSpawn(false);
            }
            catch (Exception)
            {
                // The caller gets no reference to return the copy by, so it would stay out for good.
                ParkAfterFailedSpawn(handle, parameters.Asset);
                throw;
            }
        }
        return new PoolRef(parameters, typed, handle);
    }

    private void ParkAfterFailedSpawn(int handle, AssetManagerRef asset)
    {
        try
        {
            Despawn(handle, asset, false, true, true);
        }
        catch (Exception e)
        {
            // The spawn's own failure is the one the caller hears about.
            Debug.LogException(e, this);
        }
    }

    // Never issues 0 and never a handle that is still live, also after the counter wraps.
    private int NextHandle()
    {
        do
        {
            // With handles 1 and 2 live and the counter at int.MaxValue, the loop tries 1, then 2,
            // and returns 3. Add both tests and reserves the handle.
            currentHandle = currentHandle == int.MaxValue ? 1 : Math.Max(currentHandle + 1, 1);
        }
        while (!handleSet.Add(currentHandle));
        return currentHandle;
    }

    /// <summary>
    /// Makes sure that the sub-pool exists but spawns nothing. Handle 0 is never issued, so a
    /// Despawn with it does nothing.
    /// </summary>
    public PoolRef Stub(PoolObjectSpawnParams parameters)
    {
        _GetTemplatePool(parameters.Asset);
        return new PoolRef(parameters, null, 0);
    }

    public bool PoolExists(AssetManagerRef assetReference) => poolsLookup.ContainsKey(assetReference);

    public void Despawn(int handle, AssetManagerRef assetReference) => Despawn(handle, assetReference, false, true, true);

    public void Despawn(int handle, AssetManagerRef assetReference, bool preseeding, bool disable, bool moveObject)
    {
        // Removing the handle first turns a second or nested despawn of it into a no-op.
        // assetReference must be the asset the handle was spawned from, because the handle is
        // already gone when the sub-pool is looked up.
        if (handle == 0 || !handleSet.Remove(handle))
        {
            return;
        }
        if (poolsLookup.TryGetValue(assetReference, out var pool))
        {
            pool.Despawn(handle, preseeding, disable, moveObject);
        }
    }

    public bool HandleIsValid(int handle) => handleSet.Contains(handle);

    public PoolObjectExtents? GetExtents(PoolObjectSpawnParams parameters)
    {
        if (poolsLookup.TryGetValue(parameters.Asset, out var pool))
        {
            return pool.GetExtents();
        }
        var template = AssetManager.instance.Get<PoolObject>(parameters.Asset)!;
        if (template.Extents is not null)
        {
            template.Extents = PoolObjectExtents.Create(template.GameObject, template.extentsType);
        }
        return template.Extents;
    }

    /// <summary>
    /// Counts spawned and parked copies alike, as a snapshot that later spawns do not change.
    /// </summary>
    public Dictionary<AssetManagerRef, int> GetPreseedCounts()
    {
        var counts = new Dictionary<AssetManagerRef, int>(poolsLookup.Count, EquatableComparer<AssetManagerRef>.Default);
        foreach (var (asset, pool) in poolsLookup)
        {
            counts[asset] = pool.PreseedCount;
        }
        return counts;
    }

    /// <summary>
    /// Returns the spawned copies at once, without exit transitions; the sub-pools and their parked
    /// copies remain.
    /// </summary>
    public void Kill()
    {
        foreach (var pool in poolsLookup.Values)
        {
            pool.Kill();
        }
    }

    public void RefreshAssets()
    {
        foreach (var pool in poolsLookup.Values)
        {
            pool.RefreshAssets();
        }
    }

    public void Destroy()
    {
        foreach (var pool in poolsLookup.Values)
        {
            pool.Destroy();
        }
        // Cleared only after the loop, because TemplatePool.Destroy returns its spawned copies
        // through Despawn, which needs both collections.
        poolsLookup.Clear();
        handleSet.Clear();
    }

    protected override void OnDestroy() => Destroy();

    private TemplatePool _GetTemplatePool(AssetManagerRef assetRef)
    {
        var template = AssetManager.instance.Get<PoolObject>(assetRef)!;
        if (poolsLookup.TryGetValue(assetRef, out var pool))
        {
            return pool;
        }
        pool = new TemplatePool(assetRef, template, Transform) { owner = this };
        poolsLookup.Add(assetRef, pool);
        return pool;
    }

    /// <summary>
    /// The copies of one template. Entries below <c>activeCount</c> are spawned; the rest are ready for
    /// reuse, the most recently despawned first.
    /// </summary>
    public class TemplatePool
    {
        /// <summary>
        /// Number texts shared by the sub-pools, so each count is formatted once.
        /// </summary>
        private static Dictionary<int, string>? countLookup;

        private readonly string prefabName;
        private readonly AssetManagerRef reference;
        private readonly Transform root;
        /// <summary>
        /// The split at activeCount lets a spawn or despawn touch only the entries at that border
        /// and the freed slot.
        /// </summary>
        private readonly List<PoolObjectStorage> objects = new(8);
        private int activeCount;
        /// <summary>
        /// Maps a live handle to its index in objects, which is below activeCount; parked entries
        /// are not listed.
        /// </summary>
        private readonly Dictionary<int, int> objectsLookup = new(EquatableComparer<int>.Default);
        private readonly PoolObjectExtents? extents;

        // The pool that made this sub-pool; its own teardown must not go through the service accessor,
        // which would start the framework again while its host object is being destroyed.
        internal Pool? owner;

        public TemplatePool(AssetManagerRef assetRef, PoolObject template, Transform root)
        {
            ArgumentNullException.ThrowIfNull(template);
            // Measured once, here, and shared with the template; later changes to the template's
            // shape are not seen.
            extents = PoolObjectExtents.Create(template.GameObject, template.extentsType);
            template.Extents = extents;
            reference = assetRef;
            prefabName = template.GameObject.Name;
            this.root = root;
        }

        public AssetManagerRef Reference => reference;

        public string PrefabName => prefabName;

        public int PreseedCount => objects.Count;

        public int ActiveCount => activeCount;

        public PoolObjectExtents? GetExtents() => extents;

        public PoolObject? Spawn(int handle, GameObject template, Vector3 position, Quaternion rotation)
        {
            PoolObject? copy;
            // A parked copy that was destroyed meanwhile cannot come back; it is dropped, not reused.
            while (activeCount < objects.Count && !EngineObject.IsAlive(objects[activeCount].poolObject))
            {
                objects.RemoveAt(activeCount);
            }
            // With two of three copies spawned, index 2 holds the copy parked last, and that one
            // is taken next.
            if (activeCount < objects.Count)
            {
                var entry = objects[activeCount];
                copy = entry.poolObject;
                objects[activeCount] = new PoolObjectStorage(copy, entry.transform, handle);
                // Under the root first, so the world pose set next is the one the copy keeps.
                entry.transform.SetParent(root, false);
                entry.transform.SetPositionAndRotation(position, rotation);
                entry.transform.GameObject.SetActive(true);
            }
            else
            {
                // Here activeCount equals objects.Count, so the entry appended below lands at
                // index activeCount. The name suffix is the list size plus one: the third entry
                // gets "3".
                copy = SpawnNewObject(template, position, rotation, CountToString(objects.Count + 1));
                var t = copy is null ? null : copy.Transform;
                objects.Add(new PoolObjectStorage(copy, t!, handle));
                t?.SetParent(root, true);
            }
            if (copy is not null)
            {
                copy.handle = handle;
            }
            objectsLookup[handle] = activeCount;
            activeCount++;
            return copy;
        }

        /// <summary>
        /// Runs once in a copy's life, which is why the one-time preparation is called here; reuse
        /// skips this method.
        /// </summary>
        private static PoolObject? SpawnNewObject(GameObject template, Vector3 position, Quaternion rotation, string nameAppendix)
        {
            var go = Templates.Instantiate(template, position, rotation);
            go.Name += nameAppendix;
            var copy = go.GetComponent<PoolObject>();
            copy?.OnPoolPreseed();
            return copy;
        }

        public void Despawn(int handle) => Despawn(handle, false, true, true);

        public void Despawn(int handle, bool preseeding, bool disableObject, bool moveObject)
        {
            if (!objectsLookup.Remove(handle, out var i))
            {
                return;
            }
            var entry = objects[i];
            var copy = entry.poolObject;
            if (copy is not null)
            {
                // Handle 0 turns a later Kill on the parked copy into a no-op in the pool.
                copy.handle = 0;
            }
            activeCount--;
            var last = activeCount;
            // Fills the gap with the last spawned entry: with handles 1, 2 and 3 in slots 0 to 2,
            // despawning 1 moves handle 3 to slot 0 and parks the copy in slot 2. Nothing moves
            // when the copy is the last one itself.
            if (last >= 1 && last != i)
            {
                var moved = objects[last];
                objects[i] = moved;
                objectsLookup[moved.handle] = i;
            }
            // Removing index last shifts only parked entries, which objectsLookup does not list,
            // so its indexes stay right.
            if (!EngineObject.IsAlive(copy))
            {
                // Destroyed while spawned: never parked, so no later spawn can pick it up.
                objects.RemoveAt(last);
                return;
            }
            // The entry is parked before the hook runs, so a hook that despawns other copies finds
            // the indexes consistent.
            objects[last] = new PoolObjectStorage(copy, entry.transform, 0);
            if (!preseeding)
            {
                copy.OnPoolDespawn();
            }
            // The despawn hook may have destroyed the copy.
            if (EngineObject.IsAlive(copy))
            {
                if (disableObject)
                {
                    copy.GameObject.SetActive(false);
                }
                if (moveObject)
                {
                    copy.Transform.SetParent(root, false);
                }
                var callback = copy.DespawnCallback;
                if (callback is not null)
                {
                    // Cleared before the call, so the callback can set a new one for the next
                    // despawn.
                    copy.DespawnCallback = null;
                    callback();
                }
            }
        }

        public void Kill()
        {
            // Going from the top means no entry has to be moved into a gap. Hooks may despawn
            // further copies, and the clamp then skips those now parked: if activeCount falls from
            // 5 to 1 in one step, the next index is 0.
            for (var i = activeCount - 1; i >= 0; i = Math.Min(i - 1, activeCount - 1))
            {
                var copy = objects[i].poolObject;
                if (EngineObject.IsAlive(copy))
                {
                    copy.Kill(false, true, true);
                }
                else if (owner is not null)
                {
                    // Through the pool, so the handle of a destroyed copy leaves the live set too.
                    owner.Despawn(objects[i].handle, reference, false, true, true);
                }
                else
                {
                    Despawn(objects[i].handle, false, true, true);
                }
            }
        }

        public void Destroy()
        {
            for (var i = objects.Count - 1; i >= 0; i--)
            {
                var copy = objects[i].poolObject;
                if (i < activeCount && EngineObject.IsAlive(copy))
                {
                    if (owner is not null)
                    {
                        // Spawned copies go through the normal despawn first, so their hooks and
                        // callbacks run before the object is destroyed.
                        owner.Despawn(copy.handle, copy.data.Asset, false, true, true);
                    }
                    else
                    {
                        copy.Kill(false, true, true);
                    }
                }
                if (EngineObject.IsAlive(copy))
                {
                    EngineObject.Destroy(copy.GameObject);
                }
            }
            objects.Clear();
            objectsLookup.Clear();
            activeCount = 0;
        }

        /// <summary>The handles of the spawned copies, in storage order.</summary>
        public IEnumerable<int> GetHandles()
        {
            // Evaluated lazily on live storage, so take a list first when the loop despawns. With
            // handles 1, 2 and 3, despawning 1 as it is yielded moves 3 to slot 0, already passed,
            // and the loop ends after 2.
            for (var i = 0; i < activeCount; i++)
            {
                yield return objects[i].handle;
            }
        }

        public void RefreshAssets()
        {
            // Parked copies are refreshed too, since reuse does not instantiate them again.
            foreach (var entry in objects)
            {
                if (EngineObject.IsAlive(entry.poolObject))
                {
                    entry.poolObject.RefreshAssets();
                }
            }
        }

        public static string CountToString(int count)
        {
            countLookup ??= new Dictionary<int, string>(EquatableComparer<int>.Default);
            if (!countLookup.TryGetValue(count, out var text))
            {
                text = count.ToString(CultureInfo.InvariantCulture);
                countLookup.Add(count, text);
            }
            return text;
        }

        /// <summary>
        /// The fields are read-only, so an entry is replaced as a whole. The handle is 0 while the
        /// copy is parked.
        /// </summary>
        public readonly struct PoolObjectStorage(PoolObject? poolObject, Transform transform, int handle)
        {
            public readonly PoolObject? poolObject = poolObject;
            public readonly Transform transform = transform;
            public readonly int handle = handle;
        }
    }
}
