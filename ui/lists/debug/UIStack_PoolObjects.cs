/*
 * Keeps a scene's pooled UI objects in order and offers the stack through a static instance. Awake
 * registers that instance and secures the spawner that _SpawnElement draws on, so it has to run
 * before elements can be spawned. Adding or despawning an element triggers a re-sort, which puts a
 * non-interactable canvas group on those below the top.
 */
using Olvane.Core.UI.Internal;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>A scene's stack of pooled UI objects; the last one to wake is the instance.</summary>
public class UIStack_PoolObjects : PoolObjectStack<PoolObject>
{
    private static UIStack_PoolObjects? _instance;

    /// <summary>
    /// Drops the static reference on a world reset, so it does not outlive the world it belonged
    /// to.
    /// </summary>
    static UIStack_PoolObjects() => World.AddResetHook(static () => _instance = null);

    public TooltipOverlay? _tooltipOverlay;
    [NonSerialized]
    protected Camera? _uiCamera;
    [NonSerialized]
    protected PoolObjectSpawner? _spawner;

    public static UIStack_PoolObjects? instance
    {
        get
        {
            if (!EngineObject.IsAlive(_instance))
            {
                // A stack that is found is cached; a search that finds none is repeated on the
                // next read.
                _instance = Scenes.FindFirst<UIStack_PoolObjects>();
            }
            return _instance;
        }
    }

    public Camera? UICamera
    {
        get => _uiCamera;
        set
        {
            _uiCamera = value;
            if (EngineObject.IsAlive(_tooltipOverlay))
            {
                _tooltipOverlay.UICamera = value;
            }
        }
    }

    public TooltipOverlay? TooltipOverlay => _tooltipOverlay;

    protected override void Awake() => _Awake();

    protected virtual void _Awake()
    {
        _instance = this;
        _spawner = GetComponent<PoolObjectSpawner>() ?? GameObject.AddComponent<PoolObjectSpawner>();
    }

    protected override T? _SpawnElement<T>(AssetManagerRef asset_) where T : class =>
        EngineObject.IsAlive(_spawner) ? _spawner.Spawn<T>(asset_, false) : null;

    protected override void _Event_ElementDespawned(PoolObject elem_)
    {
        base._Event_ElementDespawned(elem_);
        // Removes the blocking group from the leaving element, so a pooled copy does not come back
        // non-interactable.
        _AddCanvasGroup(EngineObject.IsAlive(elem_) ? elem_.GameObject : null, false);
        _RearrangeSortedElements();
    }

    protected override void _Add(PoolObject obj_)
    {
        base._Add(obj_);
        UIStackSorting.ResetTransform(obj_);
    }

    protected override void _RearrangeSortedElements() => UIStackSorting.Rearrange(_elements, ignoreParentGroups_: false);

    protected virtual void _AddCanvasGroup(GameObject? obj_, bool add_) => UIStackSorting.AddCanvasGroup(obj_, add_, ignoreParentGroups_: false);
}
