using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Restores listed children to their stored local states when the object wakes.</summary>
public class FixTemplatePositionBug : Behaviour
{
    public List<Transform?> children = [];
    public List<RectTransform?> rectChildren = [];
    public List<PoolObject.Default> defaults = [];
    public List<PoolObject.RectDefault> rectDefaults = [];

    // Only index pairs that exist are restored: a list shorter than its partner leaves the rest alone.
    protected override void Awake()
    {
        for (var i = 0; i < children.Count && i < defaults.Count; i++)
        {
            var child = children[i];
            if (!EngineObject.IsAlive(child))
            {
                continue;
            }
            var d = defaults[i];
            child.GameObject.SetActive(d.activeSelf);
            child.LocalPosition = d.localPosition;
            child.LocalRotation = d.localRotation;
            child.LocalScale = d.localScale;
        }
        for (var j = 0; j < rectChildren.Count && j < rectDefaults.Count; j++)
        {
            var child = rectChildren[j];
            if (!EngineObject.IsAlive(child))
            {
                continue;
            }
            var d = rectDefaults[j];
            child.GameObject.SetActive(d.activeSelf);
            child.AnchoredPosition = d.anchoredPosition;
            child.Transform.LocalRotation = d.localRotation;
            child.Transform.LocalScale = d.localScale;
        }
    }
}
