/*
 * Turns named references into engine objects, or into components found on template objects. The
 * lookups lead to the non-generic Get, which checks the type and the reference, consults
 * masterLookup and, on the first request for a reference, has LoadResource follow the
 * AssetManagerResource of that name. Component requests load a GameObject and then search it with
 * FindComponent. Add writes to the same dictionary, so an asset added under a reference is used in
 * place of a resource load. The require flag decides whether a failed lookup throws
 * AssetNotFoundException.
 */
using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>The indirection asset placed in the resources under an asset's name; <see cref="obj"/> is the asset.</summary>
public class AssetManagerResource : DataAsset
{
    /// <summary>
    /// LoadResource logs an error and reports a miss when this is null or no longer alive.
    /// </summary>
    public EngineObject? obj;
}

/// <summary>A required asset (or component of a template object) could not be found.</summary>
public class AssetNotFoundException : Exception
{
    public AssetNotFoundException()
    {
    }

    public AssetNotFoundException(string message)
        : base(message)
    {
    }

    public AssetNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>Turns asset references into assets, or into components of template objects.</summary>
public interface IAssetManager
{
    T? Get<T>(AssetManagerRef amr) where T : class;

    T? Get<T>(AssetManagerRef amr, bool require) where T : class;

    IEnumerable<T?> Get<T>(IEnumerable<AssetManagerRef> amr) where T : class;

    EngineObject? Get(AssetManagerRef amr, bool require, Type type);

    void Add(EngineObject asset);

    void Add(AssetManagerRef amr, EngineObject? asset);
}

/// <summary>
/// Resolves asset references by name through their <see cref="AssetManagerResource"/> and remembers every
/// answer, misses included, for the life of the service.
/// </summary>
public class AssetManager : Behaviour, IAssetManager
{
    /// <summary>
    /// Created on first use by Get or Add. The key is the reference alone, without the requested
    /// type, and a null value is a remembered miss.
    /// </summary>
    [NonSerialized]
    private Dictionary<AssetManagerRef, EngineObject?>? masterLookup;

    public static IAssetManager instance => ServiceLocator.instance.Resolve<AssetManager>();

    /// <summary>
    /// Required by default, so a missing asset throws instead of giving null.
    /// </summary>
    public virtual T? Get<T>(AssetManagerRef amr) where T : class => Get<T>(amr, true);

    public virtual T? Get<T>(AssetManagerRef amr, bool require) where T : class => Get(amr, require, typeof(T)) as T;

    /// <summary>Lazy and one-pass: each reference is looked up (required) when the walk reaches it.</summary>
    public virtual IEnumerable<T?> Get<T>(IEnumerable<AssetManagerRef> amr) where T : class
    {
        // Runs at the call itself, not at the first MoveNext, because this method is not an
        // iterator.
        ArgumentNullException.ThrowIfNull(amr);
        return new LookupSequence<T>(this, amr);
    }

    public virtual EngineObject? Get(AssetManagerRef amr, bool require, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Rejects types such as string, and interfaces too, since neither derives from
        // EngineObject. The error is logged whether or not the asset is required.
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            Debug.LogError("AssetManager: " + amr.ToString() + " is requesting a type " + type.FullName + " that is not a subclass of " + typeof(EngineObject).FullName + ".", this);
            return Fail(type, " was requested, but that is not a valid asset type.", require);
        }
        if (!amr.IsValid)
        {
            return Fail(type, " was requested, but was passed a null AssetManagerRef.", require);
        }
        // Components live on objects, so a request for one loads its GameObject and picks the
        // component out afterwards.
        var wantsComponent = typeof(Component).IsAssignableFrom(type);
        var loadType = wantsComponent ? typeof(GameObject) : type;
        masterLookup ??= new Dictionary<AssetManagerRef, EngineObject?>(EquatableComparer<AssetManagerRef>.Default);
        if (!masterLookup.TryGetValue(amr, out var answer))
        {
            // The answer is stored even when null, so a missing resource is searched for, and its
            // errors logged, only on the first request.
            answer = LoadResource(amr, loadType);
            masterLookup[amr] = answer;
        }
        // Tested on every request, because a remembered object may have been destroyed since. The
        // entry stays as it is and no reload is tried; without require the stored value goes back
        // unchanged, so callers should check that it is alive.
        if (!EngineObject.IsAlive(answer))
        {
            return require
                ? throw new AssetNotFoundException("A required asset " + amr.ToString() + " of type " + loadType.FullName + " was requested, but it could not be found.")
                : answer;
        }
        if (wantsComponent)
        {
            // Only the GameObject is remembered. The component is searched for on each call, so
            // one added to the object later can still be found.
            var component = FindComponent(answer as GameObject, type);
            if (component is not null || !require)
            {
                return component;
            }
            throw new AssetNotFoundException("A required component " + amr.ToString() + " of type " + type.FullName + " was requested, but while the scene object was found, the component was not on the scene object.");
        }
        return answer;
    }

    /// <summary>
    /// Asks GetComponent first. If that gives nothing, it walks the object's own components in
    /// index order and takes the first whose runtime type is assignable to the requested one, for
    /// example a subclass of an abstract base.
    /// </summary>
    private static Component? FindComponent(GameObject? go, Type type)
    {
        if (go is null)
        {
            return null;
        }
        var exact = go.GetComponent(type);
        if (exact is not null)
        {
            return exact;
        }
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (type.IsAssignableFrom(c.GetType()))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Ends a request that was invalid before any lookup: throws when required, otherwise gives
    /// null. Nothing is written to masterLookup.
    /// </summary>
    private static EngineObject? Fail(Type type, string ending, bool require) =>
        require ? throw new AssetNotFoundException("A required asset of type " + type.FullName + ending) : null;

    public virtual void Add(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The key gets an underscore prefix: an asset named Door is stored under _Door and has to
        // be requested by that name.
        Add(new AssetManagerRef("_" + asset.Name), asset);
    }

    public virtual void Add(AssetManagerRef amr, EngineObject? asset)
    {
        masterLookup ??= new Dictionary<AssetManagerRef, EngineObject?>(EquatableComparer<AssetManagerRef>.Default);
        // Overwrites any earlier answer, a remembered miss included. Passing null records a miss,
        // so a later required Get throws.
        masterLookup[amr] = asset;
    }

    /// <summary>
    /// Gives null on each failure and leaves it to Get to decide whether that throws.
    /// </summary>
    private EngineObject? LoadResource(AssetManagerRef amr, Type type)
    {
        AssetManagerResource? resource;
        try
        {
            resource = Resources.Load<AssetManagerResource>(amr.Name!);
        }
        catch (ArgumentException e)
        {
            // A name from data that is no plain resource path reaches nothing outside the content folder.
            Debug.LogError("AssetManager: " + amr.ToString() + " is not a valid resource name: " + e.Message, this);
            return null;
        }
        // An absent resource is not logged here, since an optional request may expect it.
        if (!EngineObject.IsAlive(resource))
        {
            return null;
        }
        var obj = resource.obj;
        if (!EngineObject.IsAlive(obj))
        {
            Debug.LogError("AssetManagerResource called " + amr.ToString() + " has a null object reference! (Looking for " + type.FullName + ".) Make sure the AssetManagerResource references you use are valid.", resource);
            return null;
        }
        // Subclasses of the wanted type are accepted as well.
        if (type.IsInstanceOfType(obj))
        {
            return obj;
        }
        Debug.LogError("AssetManagerResource " + amr.ToString() + " has a reference of type " + obj.GetType().FullName + ", not " + type.FullName, resource);
        return null;
    }

    /// <summary>
    /// Buffers nothing: each enumeration opens a new enumerator over refs and asks the owner again,
    /// which answers repeated references from masterLookup.
    /// </summary>
    private sealed class LookupSequence<T>(AssetManager owner, IEnumerable<AssetManagerRef> refs) : IEnumerable<T?> where T : class
    {
        public IEnumerator<T?> GetEnumerator() => new Walker(owner, refs.GetEnumerator());

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Walker(AssetManager owner, IEnumerator<AssetManagerRef> inner) : IEnumerator<T?>
        {
            public T? Current { get; private set; }

            object? IEnumerator.Current => Current;

            public bool MoveNext()
            {
                if (!inner.MoveNext())
                {
                    Current = null;
                    return false;
                }
                // The lookup is required, so a miss throws from MoveNext in mid-walk: if the third
                // reference is missing, the caller has already received two results.
                Current = owner.Get<T>(inner.Current);
                return true;
            }

            public void Reset() => throw new NotSupportedException();

            /// <summary>
            /// Passes disposal on, so the source enumerator is released even when the caller leaves
            /// its loop early.
            /// </summary>
            public void Dispose() => inner.Dispose();
        }
    }
}
