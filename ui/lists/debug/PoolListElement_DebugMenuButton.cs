using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A main-panel list element whose view is a code-built debug button rather than a pooled copy.</summary>
public class PoolListElement_DebugMenuButton : PoolListElement_ClickableDataElement<DebugMenuButton>
{
    [NonSerialized]
    private PoolObjectExtents? _extents;

    /// <summary>Half of the default button size, made once.</summary>
    public override PoolObjectExtents? Extents
    {
        get => _extents ??= new PoolObjectExtents
        {
            Bounds = new PoolBounds { center = System.Numerics.Vector3.Zero, extents = new System.Numerics.Vector3(DebugMenu.DefaultButtonSize.X / 2f, DebugMenu.DefaultButtonSize.Y / 2f, 0f) },
        };
        set { }
    }

    internal DebugMenuButton? View => EngineObject.IsAlive(_poolObject) ? _poolObject : null;

    /// <summary>Builds a new "MenuButton" over the element, with the element's click actions, tooltip and label.</summary>
    public override void Respawn()
    {
        if (View is { } live)
        {
            live.SetData(_data);
            return;
        }
        var go = new GameObject(DebugMenuButton.ObjectName) { Layer = GameObject.Layer };
        var rect = go.AddComponent<RectTransform>();
        var view = go.AddComponent<DebugMenuButton>();
        Util.ResetAnchors(rect, Transform, Util.AnchorPreset.FullStretchXY);
        _poolObject = view;
        RefreshClickEvents();
        RefreshTooltips();
        view.SetData(_data);
    }

    public override void Despawn() => Despawn(false);

    /// <summary>Destroys the whole view object; a new one is built when the element comes back into view.</summary>
    public override void Despawn(bool disableObject_)
    {
        if (View is { } view)
        {
            EngineObject.Destroy(view.GameObject);
        }
        _poolObject = null;
    }
}
