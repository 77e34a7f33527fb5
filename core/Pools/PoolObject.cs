/*
 * Runs the life of a pooled copy. The pool calls OnPoolPreseed once after creating it and
 * OnPoolSpawn for each spawn that is not a preseeding one; Update then moves TransitioningIn to
 * Normal and counts one-shot lifetimes. Despawn starts the exit clip, if there is one, and Update
 * calls Kill when it has ended. Kill goes through Pool.Despawn, which calls OnPoolDespawn, and the
 * base OnDespawn sets the state to Despawned. SetData finds typed setters by reflection and caches
 * them in static tables.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>Declares the engine callbacks a pooled object routes through its pool-aware steps.</summary>
public abstract class PoolObjectBase : Behaviour
{
    /// <summary>
    /// Redeclaring the callbacks as abstract makes the next class settle each one. PoolObject seals
    /// Start, OnEnable, OnDisable and FixedUpdate, so its subclasses work through the pool hooks
    /// instead.
    /// </summary>
    protected abstract override void Awake();

    protected abstract override void Start();

    protected abstract override void OnEnable();

    protected abstract override void OnDisable();

    protected abstract override void Update();

    protected abstract override void LateUpdate();

    protected abstract override void FixedUpdate();
}

/// <summary>Copies the animated <see cref="alpha"/> of a transition root into its pooled object every late frame.</summary>
public class AnimateAlpha : Behaviour
{
    public float alpha = 1f;

    /// <summary>
    /// Set by OnPoolPreseed when it builds the transition root.
    /// </summary>
    public PoolObject? poolObject;

    protected override void LateUpdate()
    {
        if (EngineObject.IsAlive(poolObject))
        {
            poolObject.alpha = alpha;
        }
    }
}

/// <summary>
/// The component every pooled template carries: one-time preparation when the pool creates a copy, the
/// spawn sequence each time it is handed out, optional enter and exit transitions, one-shot lifetimes,
/// authored child states restored on reuse, typed data setters and an asynchronous despawn.
/// </summary>
public class PoolObject : PoolObjectBase, IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, IData
{
    public const string TransitionRootName = "Root";
    private const float ExitCrossFade = 0.25f;

    /// <summary>
    /// OnPoolSpawn sets TransitioningIn or Normal, Update moves TransitioningIn to Normal, Despawn
    /// sets TransitioningOut and OnDespawn sets Despawned. In the last state the frame callbacks
    /// return without calling the pool hooks.
    /// </summary>
    public enum PoolObjectState
    {
        TransitioningIn = 0,
        Normal = 1,
        TransitioningOut = 2,
        Despawned = 3,
    }

    public enum ExtentsType
    {
        None = 0,
        RectTransform = 1,
        Collider2D = 2,
        Collider3D = 3,
    }

    /// <summary>
    /// Authored state of one entry of children, matched by index and restored by OnPoolSpawn.
    /// </summary>
    [Serializable]
    public struct Default
    {
        public bool activeSelf;
        public Vector3 localPosition;
        public Quaternion localRotation;
        public Vector3 localScale;
    }

    /// <summary>
    /// The same for rectChildren, where a rectangle is placed by its anchored position instead of
    /// its local one.
    /// </summary>
    [Serializable]
    public struct RectDefault
    {
        public Vector2 anchoredPosition;
        public bool activeSelf;
        public Quaternion localRotation;
        public Vector3 localScale;
    }

    /// <summary>
    /// The outer key is the object's type, the inner key the data's type. The tables are static and
    /// have no lock, so SetData must stay on one thread.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<Type, Action<PoolObject, object>>> _setDataMethodMap = [];
    /// <summary>
    /// Argument array reused by the reflective setter calls, which saves an allocation per call.
    /// </summary>
    private static readonly object?[] _setDataArgArray = new object?[1];
    /// <summary>
    /// Cached for a pair without a matching setter, so the interface search is not repeated.
    /// </summary>
    private static readonly Action<PoolObject, object> s_noSetter = static (_, _) => { };

    // Cached at every spawn; absent for copies without a rectangle (and before the first spawn).
    [NonSerialized]
    private RectTransform? _rectTransform;
    [NonSerialized]
    private AsynchronousResult? _asyncDespawnRoutine;
    /// <summary>
    /// Returned by the base GetData. SetData in this class does not write it, so a subclass that
    /// wants GetData to answer has to.
    /// </summary>
    [NonSerialized]
    protected object? _data;

    public ExtentsType extentsType;
    public PoolObjectState state = PoolObjectState.Normal;
    /// <summary>
    /// The pool's handle while the copy is spawned and 0 while it is parked; Kill passes it on.
    /// </summary>
    public int handle;
    public bool oneShot;
    public float OneShotTime;
    public float timer;
    public bool InferOneShotTimeFromParticles;
    public float alpha = 1f;
    public ParticleEmitter?[]? particleSystems;
    public AnimationClip? transitionIn;
    public AnimationClip? transitionOut;
    /// <summary>
    /// Matched by index with defaults; the shorter of the two lists decides how many entries are
    /// restored.
    /// </summary>
    public List<Transform?>? children;
    public List<Default>? defaults;
    public List<RectTransform?>? rectChildren;
    public List<RectDefault>? rectDefaults;

    /// <summary>Invoked once, and cleared, at the end of the next despawn.</summary>
    public Action? DespawnCallback;

    /// <summary>
    /// Set by the pool for a preseeding spawn. Update then leaves the copy alone, so no timer or
    /// transition advances.
    /// </summary>
    public bool preseeding;
    /// <summary>
    /// Written by the pool before the spawn hooks run; Kill takes the asset from it.
    /// </summary>
    [NonSerialized]
    public PoolObjectSpawnParams data;
    /// <summary>
    /// Is 1 during the first Update after a spawn and is raised after PoolUpdate, so that hook can
    /// tell the first frame by it.
    /// </summary>
    public int frame = 1;
    /// <summary>
    /// Built by OnPoolPreseed only when a transition clip is set; it then holds the authored
    /// children and the animation player.
    /// </summary>
    public GameObject? root;

    /// <summary>
    /// Raised by OnDespawn and cleared by the base OnSpawn at the end of the spawn sequence. A
    /// handler attached in the cleanse or populate hooks is therefore lost; subscribe after the
    /// spawn.
    /// </summary>
    public Action? Event_OnDespawn { get; set; }

    public bool OneShot
    {
        get => oneShot;
        set => oneShot = value;
    }

    [field: NonSerialized]
    public virtual PoolObjectExtents? Extents { get; set; }

    public GameObject HostObject => GameObject;

    public bool IsAsyncDespawning => _asyncDespawnRoutine is { IsDone: false };

    // ---- the pool's front door -----------------------------------------------------------------

    public static PoolRef Spawn(AssetManagerRef assetReference, Vector3 position, Quaternion rotation, Transform? parent, ManagedEntry? managedEntry, object?[]? extraParams) =>
        Pool.instance.Spawn<PoolObject>(new PoolObjectSpawnParams(assetReference, position, rotation, parent, managedEntry, true, extraParams));

    /// <summary>At the parent's origin with unit scale (or at the world origin without a parent).</summary>
    public static PoolRef Spawn(AssetManagerRef assetReference, Transform? parent, ManagedEntry? managedEntry, object?[]? extraParams) =>
        Pool.instance.Spawn<PoolObject>(new PoolObjectSpawnParams(assetReference, Vector3.Zero, Quaternion.Identity, parent, managedEntry, false, extraParams));

    /// <summary>
    /// The pool calls RefreshAssets instead of the spawn sequence. The copy holds a live handle
    /// until it is despawned, and only then can a spawn reuse it.
    /// </summary>
    public static PoolRef Preseed(AssetManagerRef assetReference, Vector3 position, Quaternion rotation) =>
        Pool.instance.Spawn<PoolObject>(new PoolObjectSpawnParams(assetReference, position, rotation, null, null, false, null), true);

    public static PoolRef Stub(AssetManagerRef assetReference, Vector3 position, Quaternion rotation, Transform? parent, ManagedEntry? managedEntry, object?[]? extraParams) =>
        Pool.instance.Stub(new PoolObjectSpawnParams(assetReference, position, rotation, parent, managedEntry, true, extraParams));

    /// <summary>
    /// The first call for an asset spawns a copy and so creates the sub-pool; later calls find it
    /// and return a ref with no object and handle 0.
    /// </summary>
    public static PoolRef SpawnOrStub(AssetManagerRef assetReference, Vector3 position, Quaternion rotation, Transform? parent, ManagedEntry? managedEntry, object?[]? extraParams) =>
        Pool.instance.PoolExists(assetReference)
            ? Stub(assetReference, position, rotation, parent, managedEntry, extraParams)
            : Spawn(assetReference, position, rotation, parent, managedEntry, extraParams);

    // ---- engine callbacks ----------------------------------------------------------------------

    protected override void Awake()
    {
    }

    protected sealed override void Start()
    {
    }

    protected sealed override void OnEnable()
    {
    }

    protected sealed override void OnDisable()
    {
    }

    /// <summary>
    /// An override has to call base.Update, or transitions, one-shot lifetimes and PoolUpdate stop.
    /// </summary>
    protected override void Update()
    {
        if (state == PoolObjectState.Despawned || preseeding)
        {
            return;
        }
        var player = TransitionPlayer();
        // The exit clip has ended, so the copy goes to the pool. A missing player or clip counts
        // as not playing, which keeps the copy from hanging in this state. The return stops a
        // parked copy from running the remaining steps.
        if (state == PoolObjectState.TransitioningOut && !IsPlaying(player, transitionOut))
        {
            Kill(false, true, true);
            return;
        }
        if (state == PoolObjectState.TransitioningIn && !IsPlaying(player, transitionIn))
        {
            state = PoolObjectState.Normal;
        }
        timer += Time.DeltaTime;
        // A copy already leaving is not despawned again: its exit transition plays to the end.
        if (oneShot && state != PoolObjectState.TransitioningOut)
        {
            // With an enter clip, the end of that clip is the lifetime and OneShotTime is ignored.
            // Without one the comparison is strict: with OneShotTime 1 and steps of 0.25, the
            // fourth frame only reaches 1 and the fifth, at 1.25, despawns.
            var due = transitionIn is not null
                ? state == PoolObjectState.Normal && (player is null || !player.IsPlaying())
                : timer > OneShotTime;
            if (due)
            {
                Despawn(false, true, true);
            }
        }
        // Still runs in the frame in which the one-shot branch has despawned the copy, so an
        // override can meet the state Despawned.
        PoolUpdate();
        frame++;
    }

    protected override void LateUpdate()
    {
        if (state != PoolObjectState.Despawned)
        {
            PoolLateUpdate();
        }
    }

    protected sealed override void FixedUpdate()
    {
        if (state != PoolObjectState.Despawned)
        {
            PoolFixedUpdate();
        }
    }

    // ---- pool steps ----------------------------------------------------------------------------

    /// <summary>Once per copy, right after the pool created it: the transition root, then the preparation hooks.</summary>
    public void OnPoolPreseed()
    {
        if (transitionIn is not null || transitionOut is not null)
        {
            var t = Transform;
            var r = new GameObject(TransitionRootName);
            // The root takes over the copy's position and rotation before the children move, since
            // they keep their local values under it.
            r.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            // Child 0 leaves the list with each step, so the loop ends. The root becomes a child
            // only afterwards; any earlier, the loop would try to put it under itself.
            while (t.ChildCount > 0)
            {
                t.GetChild(0).SetParent(r.Transform, false);
            }
            r.Transform.SetParent(t, true);
            var player = r.AddComponent<Animation>();
            // OnPoolSpawn and Despawn start the clips themselves.
            player.PlayAutomatically = false;
            r.AddComponent<AnimateAlpha>().poolObject = this;
            root = r;
        }
        // The hooks run after the rebuild, so the children they look up already have their final
        // parents.
        OnPreseed();
        InitializeCleanser();
        InitializeCleanserGenerated();
    }

    /// <summary>Every spawn that is not a preseeding one.</summary>
    public void OnPoolSpawn(bool hack)
    {
        // The order matters: cleanse, populate, transition, particles, authored child states.
        // Those states overwrite what the populate hooks did to the listed children, so changes to
        // them belong in OnSpawn, which runs last.
        Cleanse();
        CleanseGenerated();
        PopulateTemplate();
        PopulateTemplateGenerated();
        if (transitionIn is not null && TransitionPlayer() is { } player)
        {
            state = PoolObjectState.TransitioningIn;
            player.Stop();
            PlayFromStart(player, transitionIn);
            // Applies the start of the clip at once, so the copy does not show the pose left by
            // its last use for a frame.
            player.Sample();
        }
        else
        {
            state = PoolObjectState.Normal;
        }
        timer = 0f;
        if (!hack)
        {
            // With hack set, the frame count goes on from the previous use; the pool passes false.
            frame = 1;
        }
        if (particleSystems is not null)
        {
            foreach (var ps in particleSystems)
            {
                if (ps is null)
                {
                    // A null entry is reported and skipped, so the remaining systems still start.
                    Debug.LogError("null particle system in " + GameObject.Name, GameObject);
                    continue;
                }
                ps.Simulate(0f, true, true);
                ps.Play(true);
            }
        }
        if (children is not null && defaults is not null)
        {
            for (var i = 0; i < children.Count && i < defaults.Count; i++)
            {
                var child = children[i];
                if (child is null)
                {
                    continue;
                }
                var d = defaults[i];
                child.GameObject.SetActive(d.activeSelf);
                child.LocalPosition = d.localPosition;
                child.LocalRotation = d.localRotation;
                child.LocalScale = d.localScale;
            }
        }
        if (rectChildren is not null && rectDefaults is not null)
        {
            for (var i = 0; i < rectChildren.Count && i < rectDefaults.Count; i++)
            {
                var child = rectChildren[i];
                if (!EngineObject.IsAlive(child))
                {
                    continue;
                }
                var d = rectDefaults[i];
                child.GameObject.SetActive(d.activeSelf);
                child.AnchoredPosition = d.anchoredPosition;
                child.Transform.LocalRotation = d.localRotation;
                child.Transform.LocalScale = d.localScale;
            }
        }
        OnSpawn();
    }

    public void OnPoolDespawn() => OnDespawn();

    public void Despawn() => Despawn(false, true, true);

    public void Despawn(bool preseeding, bool disableObject, bool moveObject)
    {
        var player = TransitionPlayer();
        // Goes straight to the pool when preseeding, when there is no exit clip or player, or when
        // the copy is already leaving, so a second call cuts the exit short. Only this path passes
        // the flags on; after an exit clip, Update calls Kill with false, true, true.
        if (preseeding || state == PoolObjectState.TransitioningOut || transitionOut is null || player is null)
        {
            Kill(preseeding, disableObject, moveObject);
            return;
        }
        // The copy stays spawned and its handle stays live while the exit plays.
        state = PoolObjectState.TransitioningOut;
        var playing = player.IsPlaying();
        if (player.GetClip(transitionOut.Name) != transitionOut)
        {
            player.AddClip(transitionOut, transitionOut.Name);
        }
        // Rewinds the clip, since a reused copy may have played it before.
        player[transitionOut.Name]!.Time = 0f;
        // A clip still running, such as the enter clip, is blended into the exit instead of being
        // cut off.
        if (playing)
        {
            player.CrossFade(transitionOut.Name, ExitCrossFade);
        }
        else
        {
            player.Play(transitionOut.Name);
        }
        player.Sample();
    }

    /// <summary>Back to the pool at once, without an exit transition.</summary>
    public void Kill(bool preseeding, bool disableObject, bool moveObject) =>
        Pool.instance.Despawn(handle, data.Asset, preseeding, disableObject, moveObject);

    public IAsynchronousResult AsyncDespawn()
    {
        // Only one despawn can be pending: a second caller gets a failure at once, and the first
        // result is left alone.
        if (_asyncDespawnRoutine is { IsDone: false })
        {
            return AsynchronousResult.Failure;
        }
        // A copy already back in the pool has nothing to despawn, and on an inactive or destroyed object
        // the routine could never run to finish a result: either way the answer is a failure at once.
        if (state == PoolObjectState.Despawned || !EngineObject.IsAlive(this) || !GameObject.ActiveInHierarchy)
        {
            return AsynchronousResult.Failure;
        }
        var result = new AsynchronousResult();
        // Stored before the routine starts, because code called in its first step may already ask
        // IsAsyncDespawning.
        _asyncDespawnRoutine = result;
        StartRoutine(RunAsyncDespawn(result));
        return result;
    }

    // Steps the despawn routine in place (its first step still runs before AsyncDespawn returns). When the
    // engine ends it early, as it does when the object is deactivated or destroyed, the result is finished
    // without success instead of staying pending.
    private IEnumerator RunAsyncDespawn(AsynchronousResult result)
    {
        var body = _AsyncDespawn(result);
        try
        {
            while (body.MoveNext())
            {
                yield return body.Current;
            }
        }
        finally
        {
            (body as IDisposable)?.Dispose();
            // Reached on a normal end, an exception and an early disposal alike.
            result.Finish();
        }
    }

    /// <summary>Despawns and succeeds in its first step; subclasses may take longer.</summary>
    protected virtual IEnumerator _AsyncDespawn(AsynchronousResult result_)
    {
        // With an exit clip this only starts the transition, so the result succeeds before the
        // copy is back in the pool. An override that reports the real end has to wait for it.
        Despawn(false, true, true);
        result_.Succeed();
        yield break;
    }

    public AsyncCoroutine? StartCoroutine_Async(IEnumerator routine, TimeSpan? failureTimeout = null, AsynchronousResult? resultOverride_ = null)
    {
        var wrapper = AsyncCoroutine.Create(this, routine, failureTimeout, resultOverride_, false);
        wrapper?.Start();
        return wrapper;
    }

    /// <summary>A UI copy (once spawned) moves by its anchored position, any other by its local position.</summary>
    public void SetLocalOrAnchoredPosition(Vector3 position)
    {
        if (EngineObject.IsAlive(_rectTransform))
        {
            // A rectangle takes only X and Y; Z is dropped.
            _rectTransform.AnchoredPosition = new Vector2(position.X, position.Y);
        }
        else
        {
            Transform.LocalPosition = position;
        }
    }

    public PoolObjectExtents? CalculateExtents() => PoolObjectExtents.Create(GameObject, extentsType);

    // ---- hooks ---------------------------------------------------------------------------------

    protected virtual void OnPreseed()
    {
    }

    protected virtual void InitializeCleanser()
    {
    }

    protected virtual void InitializeCleanserGenerated()
    {
    }

    protected virtual void Cleanse()
    {
    }

    protected virtual void CleanseGenerated()
    {
    }

    protected virtual void PopulateTemplate()
    {
    }

    protected virtual void PopulateTemplateGenerated()
    {
    }

    /// <summary>End of every spawn: ends a pending asynchronous despawn and clears the despawn event.</summary>
    protected virtual void OnSpawn()
    {
        if (_asyncDespawnRoutine is not null)
        {
            // Ends a result left over from the previous use, so nobody waits on it through the
            // copy's new life.
            _asyncDespawnRoutine.Finish();
            _asyncDespawnRoutine = null;
        }
        // Looked up here, in the base method, so an override that leaves out base also loses
        // anchored positioning and the reset of the despawn event.
        _rectTransform = GameObject.GetComponent<RectTransform>();
        Event_OnDespawn = null;
    }

    protected virtual void OnDespawn()
    {
        // Set before the event is raised, so handlers already see the final state. An override
        // must call base, or a parked copy would not be marked as despawned.
        state = PoolObjectState.Despawned;
        Event_OnDespawn?.Invoke();
    }

    public virtual void UpdateAlpha()
    {
    }

    protected virtual void PoolUpdate()
    {
    }

    protected virtual void PoolLateUpdate()
    {
    }

    protected virtual void PoolFixedUpdate()
    {
    }

    /// <summary>Called by the pool's refresh and instead of the spawn sequence for a preseeding spawn.</summary>
    public virtual void RefreshAssets()
    {
    }

    public void SetClickEvent(Action? event_) => SetClickEvent(event_, PointerButton.Left);

    public virtual void SetClickEvent(Action? event_, PointerButton button_)
    {
    }

    // ---- data ----------------------------------------------------------------------------------

    public virtual object? GetData() => _data;

    /// <summary>
    /// Hands the data to the SetData of a typed setter interface (one type argument, extending
    /// <see cref="_ISetDataBase"/>) whose argument accepts it. When several qualify, the last one in the
    /// order the type system lists the object's interfaces wins. Nothing qualifying does nothing. The
    /// choice is cached per pair of object and data type.
    /// </summary>
    public virtual void SetData(object? data_)
    {
        if (data_ is null)
        {
            // Null has no type to choose a setter by.
            return;
        }
        var ownType = GetType();
        if (!_setDataMethodMap.TryGetValue(ownType, out var inner))
        {
            inner = [];
            _setDataMethodMap.Add(ownType, inner);
        }
        var dataType = data_.GetType();
        if (!inner.TryGetValue(dataType, out var action))
        {
            action = FindSetter(ownType, dataType);
            inner.Add(dataType, action);
        }
        action(this, data_);
    }

    private static Action<PoolObject, object> FindSetter(Type ownType, Type dataType)
    {
        MethodInfo? chosen = null;
        foreach (var itf in ownType.GetInterfaces())
        {
            // Passes over plain interfaces and generic ones that do not extend _ISetDataBase.
            if (!itf.IsGenericType || itf == typeof(_ISetDataBase) || !typeof(_ISetDataBase).IsAssignableFrom(itf))
            {
                continue;
            }
            var args = itf.GetGenericArguments();
            // A base type accepts derived data: for a string, setter interfaces for string and for
            // object both qualify.
            if (args.Length != 1 || !args[0].IsAssignableFrom(dataType))
            {
                continue;
            }
            // No early exit: a later qualifying interface replaces an earlier one.
            chosen = itf.GetMethod(nameof(SetData), BindingFlags.Instance | BindingFlags.Public, [args[0]]) ?? chosen;
        }
        if (chosen is null)
        {
            return s_noSetter;
        }
        // The delegate holds the method but no object. The target comes in with each call, so one
        // delegate serves all copies of the type.
        var method = chosen;
        return (target, value) =>
        {
            _setDataArgArray[0] = value;
            try
            {
                method.Invoke(target, _setDataArgArray);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Rethrows the setter's own exception with its stack trace, so callers can catch
                // its real type instead of the reflection wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            finally
            {
                // Cleared so that the static array does not keep the last data alive.
                _setDataArgArray[0] = null;
            }
        };
    }

    // ---- component lookups -----------------------------------------------------------------------

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Searches depth first: the object itself, then each child's whole subtree in order. Active
    /// state is not checked, so inactive children count too.
    /// </summary>
    public Component? GetComponentInChildren(Type type) => FindIn(GameObject.Transform, type);

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        for (var i = 0; i < GameObject.ComponentCount; i++)
        {
            var c = GameObject.GetComponentAt(i);
            if (type.IsInstanceOfType(c))
            {
                list.Add(c);
            }
        }
        return [.. list];
    }

    public Component[] GetComponentsInChildren(Type type)
    {
        var list = new List<Component>();
        Collect(GameObject.Transform, type, list);
        return [.. list];
    }

    private static Component? FindIn(Transform t, Type type)
    {
        var own = t.GameObject.GetComponent(type);
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), type);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds an object's own components before those of its children, so parents come first in the
    /// result.
    /// </summary>
    private static void Collect(Transform t, Type type, List<Component> into)
    {
        for (var i = 0; i < t.GameObject.ComponentCount; i++)
        {
            var c = t.GameObject.GetComponentAt(i);
            if (type.IsInstanceOfType(c))
            {
                into.Add(c);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), type, into);
        }
    }

    // ---- transitions ---------------------------------------------------------------------------

    private Animation? TransitionPlayer() => EngineObject.IsAlive(root) ? root.GetComponent<Animation>() : null;

    /// <summary>
    /// Asks by clip name, the key under which the clips are added to the player.
    /// </summary>
    private static bool IsPlaying(Animation? player, AnimationClip? clip) =>
        player is not null && clip is not null && player.IsPlaying(clip.Name);

    private static void PlayFromStart(Animation player, AnimationClip clip)
    {
        // Adds the clip on first use only. The comparison also notices a different clip that sits
        // under the same name.
        if (player.GetClip(clip.Name) != clip)
        {
            player.AddClip(clip, clip.Name);
        }
        player[clip.Name]!.Time = 0f;
        player.Play(clip.Name);
    }
}
