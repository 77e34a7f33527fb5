namespace Velta.Engine.UI;

/// <summary>
/// Base of every canvas component: gets told when its rectangle changes size and when its place in the
/// canvas tree changes. Both notices come from the canvas pass that runs before hit tests and drawing.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rect;

    /// <summary>The object's rectangle, added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = GameObject.GetOrAddComponent<RectTransform>();
            }
            return _rect;
        }
    }

    /// <summary>The rectangle's size changed (parent resize, anchors or size set).</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>The object moved to another parent.</summary>
    protected internal virtual void OnTransformParentChanged()
    {
    }

    protected override void Awake() => _ = RectTransform;
}
