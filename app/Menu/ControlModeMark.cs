using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.App;

/// <summary>Marks a control-mode button while its mode is the menu controller's chosen one: a lit bar along its left edge.</summary>
public sealed class ControlModeMark : Behaviour
{
    public static readonly Color MarkColor = new(0.95f, 0.74f, 0.32f, 1f);

    public CameraController.Mode mode;
    public Image? mark;

    /// <summary>Adds the mark to a control-mode button.</summary>
    public static ControlModeMark Attach(MenuButton button, CameraController.Mode mode)
    {
        var bar = UiBuild.Rect("Chosen", button.Transform, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(7f, 0f));
        var image = UiBuild.Image(bar, MarkColor, false);
        image.Enabled = false;
        var m = button.GameObject.AddComponent<ControlModeMark>();
        m.mode = mode;
        m.mark = image;
        return m;
    }

    public bool Shown => mark is { Enabled: true };

    protected override void Update()
    {
        var chosen = LevelLogic.instance is { } menu && menu.mode == mode;
        if (mark is not null && mark.Enabled != chosen)
        {
            mark.Enabled = chosen;
        }
    }
}
