using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Image = Velta.Engine.UI.Image;

namespace Velta.Game.Content;

/// <summary>The dwell reticle of the rig, built in code for the gameplay scene and the demo room alike.</summary>
public static class ReticleBuild
{
    private static Sprite? s_ring;

    /// <summary>
    /// The dwell reticle one metre in front of the eye: a thin ring that fills clockwise from the top,
    /// centred in the gaze mode and under the pointer while it is held in the touch mode.
    /// </summary>
    public static ReticleFiller Build(Camera camera)
    {
        var reticle = LevelConstruction.Child(camera.GameObject, "Reticle", Vector3.Zero);
        reticle.SetActive(false);
        var cursor = LevelConstruction.Child(reticle, "Cursor", new Vector3(0f, 0f, 1f));
        var canvasGo = LevelConstruction.Child(cursor, "Reticle Canvas", Vector3.Zero);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        var rect = canvasGo.GetOrAddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(64f, 64f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // 64 units span 6.4 cm at one metre: a ring of about 36 px at 720 lines.
        canvasGo.Transform.LocalScale = new Vector3(0.001f);
        canvasGo.AddComponent<CanvasGroup>();
        var fader = canvasGo.AddComponent<Fader>();
        var empty = Ring(canvasGo, "Empty", new Color(1f, 1f, 1f, 0.3f), clockwise: false);
        var fill = Ring(canvasGo, "Fill", Color.White, clockwise: true);
        fill.FillAmount = 0f;
        var filler = reticle.AddComponent<ReticleFiller>();
        filler.fillImage = fill;
        filler.emptyImage = empty;
        filler.fader = fader;
        filler.decayRate = 1f;
        filler.zoomTime = 0.25f;
        reticle.SetActive(true);
        return filler;
    }

    private static Image Ring(GameObject canvas, string name, Color color, bool clockwise)
    {
        var rt = UiBuild.Stretch(name, canvas.Transform);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = s_ring ??= RingSprite();
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillOrigin = (int)Image.Origin360.Top;
        image.FillClockwise = clockwise;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A white ring with soft edges on a clear square.</summary>
    private static Sprite RingSprite()
    {
        const int Size = 128;
        const float Outer = 61f;
        const float Inner = 51f;
        var texture = new Texture2D(Size, Size, "Reticle Ring");
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                var a = Math.Clamp(Outer - d, 0f, 1f) * Math.Clamp(d - Inner, 0f, 1f);
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }
        texture.Apply();
        return Sprite.Create("Reticle Ring", texture);
    }
}
