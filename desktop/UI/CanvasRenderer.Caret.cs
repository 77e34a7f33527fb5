using System.Numerics;
using Raylib_cs;
using Velta.Engine;
using Velta.Engine.UI;
using UiText = Velta.Engine.UI.Text;

namespace Velta.Desktop.UI;

/// <summary>The caret of a focused input field, drawn over its text in the text's colour while it blinks on.</summary>
public sealed partial class CanvasRenderer
{
    private void DrawCaret(UiText text, Camera? camera)
    {
        var fields = InputField.FocusedFields;
        if (fields.Count == 0)
        {
            return;
        }
        Span<QuadVertex> corners = stackalloc QuadVertex[4];
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (!ReferenceEquals(field.TextComponent, text) || !field.IsCaretVisible || !field.TryGetCaretRect(out var r))
            {
                continue;
            }
            var c = text.Color * text.Tint;
            var rgba = QuadVertex.Pack(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * text.InheritedAlpha));
            var tex = Raylib.GetShapesTexture();
            var uv = SolidUv(tex);
            var t = text.Transform;
            // Top left, bottom left, bottom right, top right once y is turned down.
            if (CaretCorner(ref corners[0], t, camera, r.XMin, r.YMax, uv, rgba)
                && CaretCorner(ref corners[1], t, camera, r.XMin, r.YMin, uv, rgba)
                && CaretCorner(ref corners[2], t, camera, r.XMax, r.YMin, uv, rgba)
                && CaretCorner(ref corners[3], t, camera, r.XMax, r.YMax, uv, rgba))
            {
                AddQuad(tex.Id, corners);
            }
        }
    }

    /// <summary>False when the corner lies behind the camera of a camera or world canvas.</summary>
    private bool CaretCorner(ref QuadVertex into, Velta.Engine.Transform t, Camera? camera, float x, float y, Vector2 uv, uint rgba)
    {
        var world = t.TransformPoint(new Vector3(x, y, 0f));
        if (camera is not null && camera.WorldToScreenPoint(world).Z < camera.NearClipPlane)
        {
            return false;
        }
        var p = ToScreen(camera, world);
        into = QuadBatch.Corner(p.X, _height - p.Y, uv.X, uv.Y, rgba);
        return true;
    }
}
