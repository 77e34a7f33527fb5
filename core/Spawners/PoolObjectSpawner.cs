using System.Collections;
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>
/// Places copies of one configured template under itself: through the pool when the template carries a
/// pooled-object component, else by plain instantiation. Keeps the children it made, oldest first, so it
/// can despawn or toggle them.
/// </summary>
public class PoolObjectSpawner : Behaviour
{
    public enum _SpawningSystem
    {
        Instantiate = 0,
        PoolSpawn = 1,
    }

    [NonSerialized]
    private AsyncCoroutine? _despawnRoutine;

    // Authoring state: carried, unused at run time.
    public AssetManagerRef _lastElementPrefab;

    [SerializeField]
    private AssetManagerRef _elementPrefab;
    [SerializeField]
    private Vector3 _elementScale = Vector3.One;

    public bool _autoSpawnInGame;

    [SerializeField]
    private bool _autoSpawnInEditor;

    // Authoring state: carried, unused at run time.
    public bool _editorExpand;
    public bool spawnedEditorPrefab;

    public _SpawningSystem _spawningSystem;

    // Each child with the pool handle it had when it came to this spawner.
    [NonSerialized]
    private readonly List<(IPoolObject Child, int Handle)> _children = [];
    [NonSerialized]
    private bool _hasInit;

    public AssetManagerRef ElementTemplate
    {
        get => _elementPrefab;
        set => _elementPrefab = value;
    }

    public Vector3 ElementScale
    {
        get => _elementScale;
        set => _elementScale = value;
    }

    public bool AutoSpawnInEditor
    {
        get => _autoSpawnInEditor;
        set => _autoSpawnInEditor = value;
    }

    /// <summary>The oldest child still ours, or none; a child despawned or handed out again elsewhere is not.</summary>
    public IPoolObject? Child
    {
        get
        {
            ForgetLost();
            return _children.Count > 0 ? _children[0].Child : null;
        }
    }

    public bool IsSpawned => Child is not null;

    public T? GetChild<T>() where T : class => Child as T;

    protected override void OnEnable()
    {
        _hasInit = false;
        _Init();
    }

    public void _Init()
    {
        if (_hasInit)
        {
            return;
        }
        _hasInit = true;
        _spawningSystem = _ResolveSpawningSystem(_elementPrefab);
        if (IsPlaying && _autoSpawnInGame)
        {
            Spawn(true);
        }
    }

    // There is no authoring editor here, so the application always plays.
    private static bool IsPlaying => !Util.IsEditing();

    public static _SpawningSystem _ResolveSpawningSystem(AssetManagerRef ref_)
    {
        if (!ref_.IsValid)
        {
            return _SpawningSystem.Instantiate;
        }
        var template = AssetManager.instance.Get<GameObject>(ref_)!;
        return IsPlaying && template.GetComponent<PoolObject>() is not null ? _SpawningSystem.PoolSpawn : _SpawningSystem.Instantiate;
    }

    public IPoolObject? Spawn(bool clearExisting)
    {
        _Init();
        if (clearExisting)
        {
            Despawn();
        }
        return _Spawn(_elementPrefab, _spawningSystem);
    }

    public IPoolObject? Spawn(AssetManagerRef assetRefOverride_, bool clearExisting_)
    {
        _Init();
        if (clearExisting_)
        {
            Despawn();
        }
        return _Spawn(assetRefOverride_, _ResolveSpawningSystem(assetRefOverride_));
    }

    public T? Spawn<T>(bool clearExisting_) where T : class => As<T>(Spawn(clearExisting_));

    public T? Spawn<T>(AssetManagerRef assetRefOverride_, bool clearExisting_) where T : class => As<T>(Spawn(assetRefOverride_, clearExisting_));

    private static T? As<T>(IPoolObject? child) where T : class
    {
        if (child is null)
        {
            return null;
        }
        if (child is T typed)
        {
            return typed;
        }
        Debug.LogError("PoolObjectSpawner trying to return spawned object as a (" + typeof(T).FullName + "), but it is a (" + child.GetType().FullName + "). Returning NULL");
        return null;
    }

    public T? Toggle<T>(AssetManagerRef assetRefOverride_) where T : class
    {
        if (IsSpawned)
        {
            Despawn();
            return null;
        }
        return Spawn<T>(assetRefOverride_, true);
    }

    public T? Toggle<T>() where T : class => Toggle<T>(_elementPrefab);

    public IPoolObject? Toggle() => Toggle<IPoolObject>(_elementPrefab);

    public IPoolObject? Toggle(AssetManagerRef assetRefOverride_) => Toggle<IPoolObject>(assetRefOverride_);

    /// <summary>
    /// Despawns every child it holds. The walk goes over a snapshot and the list is emptied first, so a
    /// child whose despawn changes the list (despawning a sibling, spawning anew) never leaves another
    /// child spawned but forgotten; children spawned during the walk stay listed.
    /// </summary>
    public void Despawn()
    {
        if (_children.Count == 0)
        {
            return;
        }
        var snapshot = Snapshot();
        foreach (var (child, handle) in snapshot)
        {
            DespawnChild(child, handle);
        }
    }

    // The children with the pool handles they held, and an empty list. A copy that went back to the pool
    // during the walk and was handed out again (a new handle) belongs to someone else and is left alone.
    private (IPoolObject Child, int Handle)[] Snapshot()
    {
        var snapshot = _children.ToArray();
        _children.Clear();
        return snapshot;
    }

    // Drops the children that went back to the pool or were destroyed since they came here.
    private void ForgetLost()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (!StillOurs(_children[i].Child, _children[i].Handle))
            {
                _children.RemoveAt(i);
            }
        }
    }

    private static bool StillOurs(IPoolObject? child, int handle) =>
        child is not null && (child is not EngineObject eo || EngineObject.IsAlive(eo)) &&
        (child is not PoolObject po || (po.handle == handle && po.state != PoolObject.PoolObjectState.Despawned));

    private static void DespawnChild(IPoolObject? child, int handle)
    {
        if (!StillOurs(child, handle))
        {
            return;
        }
        if (child is PoolObject po)
        {
            // A plainly instantiated copy has no pool to go back to.
            if (po.handle == 0)
            {
                Destroy(po.GameObject);
                return;
            }
        }
        child!.Despawn();
    }

    public IAsynchronousResult AsyncDespawn()
    {
        if (_despawnRoutine is null || _despawnRoutine.IsDone)
        {
            _despawnRoutine = AsyncCoroutine.Create(this, _DespawnRoutine(), null, null, false);
            if (_despawnRoutine is null)
            {
                return AsynchronousResult.Success;
            }
            _despawnRoutine.Start();
        }
        return _despawnRoutine.result;
    }

    private IEnumerator _DespawnRoutine()
    {
        var snapshot = Snapshot();
        var results = new List<IAsynchronousResult>(snapshot.Length);
        foreach (var (child, handle) in snapshot)
        {
            if (!StillOurs(child, handle))
            {
                continue;
            }
            if (child is PoolObject { handle: 0 } loose)
            {
                Destroy(loose.GameObject);
                continue;
            }
            results.Add(child.AsyncDespawn());
        }
        while (true)
        {
            for (var i = results.Count - 1; i >= 0; i--)
            {
                if (results[i].IsDone)
                {
                    results.RemoveAt(i);
                }
            }
            if (results.Count == 0)
            {
                yield break;
            }
            yield return null;
        }
    }

    public PoolObject? _Spawn(AssetManagerRef assetRef_, _SpawningSystem spawningSystem_)
    {
        _Init();
        PoolObject? child;
        switch (spawningSystem_)
        {
            case _SpawningSystem.PoolSpawn:
                child = PoolObject.Spawn(assetRef_, Vector3.Zero, Quaternion.Identity, null, null, null).GetPoolObject<PoolObject>();
                break;
            case _SpawningSystem.Instantiate:
            {
                var template = AssetManager.instance.Get<GameObject>(assetRef_)!;
                var copy = Templates.Instantiate(template);
                child = copy.GetComponent<PoolObject>();
                if (child is null)
                {
                    // Nothing would ever despawn or destroy it: do not leave it behind.
                    Debug.LogError("PoolObjectSpawner: the template " + assetRef_.ToString() + " has no PoolObject component; its instantiated copy was destroyed.", this);
                    Destroy(copy);
                }
                break;
            }
            default:
                return null;
        }
        if (child is not null)
        {
            _AddToChildren(child);
        }
        return child;
    }

    public void _AddToChildren(IPoolObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // A spawner that only ever adds (a stack of pooled views) would otherwise list every child it ever had.
        ForgetLost();
        _children.Add((obj, obj is PoolObject po ? po.handle : 0));
        var t = obj.Transform;
        t.SetParent(Transform, false);
        if (t.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            Util.ResetTransform(rect);
            // A stretched axis gets no extra size; a point-anchored one keeps its size.
            var keep = rect.AnchorMin - rect.AnchorMax + Vector2.One;
            rect.SizeDelta *= keep;
        }
        else
        {
            Util.ResetTransform(t);
        }
        t.LocalScale = _elementScale;
    }
}
