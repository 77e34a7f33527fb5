using Olvane.Core.UI.Internal;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>A UI stack of factory-made elements: the top takes input, those below are blocked by a canvas group.</summary>
public class UIStack_Objects<OBJ> : ObjectStack<OBJ> where OBJ : Component, IDespawnable
{
    // Set on a stack placed in a scene; code never sets it.
    public TooltipOverlay? _tooltipOverlay;
    [NonSerialized]
    protected Camera? _uiCamera;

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
    }

    protected override void _Event_ElementDespawned(OBJ elem_)
    {
        base._Event_ElementDespawned(elem_);
        _AddCanvasGroup(EngineObject.IsAlive(elem_) ? elem_.GameObject : null, false);
        _RearrangeSortedElements();
    }

    protected override void _Add(OBJ obj_)
    {
        base._Add(obj_);
        UIStackSorting.ResetTransform(obj_);
    }

    protected override void _RearrangeSortedElements() => UIStackSorting.Rearrange(_elements, ignoreParentGroups_: true);

    protected virtual void _AddCanvasGroup(GameObject? obj_, bool add_) => UIStackSorting.AddCanvasGroup(obj_, add_, ignoreParentGroups_: true);
}
