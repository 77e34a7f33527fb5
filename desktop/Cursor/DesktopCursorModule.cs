using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop;

/// <summary>
/// Shows the engine's pointer shape with the window's standard cursors. Raylib cannot show a custom
/// hardware pointer image, so an image set on <see cref="Cursor"/> is shown as its stand-in shape.
/// Add it once the window is open; it only calls raylib when the shape changed.
/// </summary>
public sealed class DesktopCursorModule : EngineModule
{
    private CursorShape? _shown;

    public override void Present()
    {
        var shape = Cursor.Shape;
        if (_shown == shape)
        {
            return;
        }
        _shown = shape;
        Raylib.SetMouseCursor(ToRaylib(shape));
    }

    public static MouseCursor ToRaylib(CursorShape shape) => shape switch
    {
        CursorShape.Arrow => MouseCursor.Arrow,
        CursorShape.IBeam => MouseCursor.IBeam,
        CursorShape.Crosshair => MouseCursor.Crosshair,
        CursorShape.PointingHand => MouseCursor.PointingHand,
        CursorShape.ResizeHorizontal => MouseCursor.ResizeEw,
        CursorShape.ResizeVertical => MouseCursor.ResizeNs,
        CursorShape.ResizeAll => MouseCursor.ResizeAll,
        _ => MouseCursor.Default,
    };
}
