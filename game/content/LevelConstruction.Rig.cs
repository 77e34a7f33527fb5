using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Image = Velta.Engine.UI.Image;

namespace Velta.Game;

/// <summary>The rig's share of the level: the HUD camera at the eye, the magic book and the dwell reticle.</summary>
internal sealed partial class LevelConstruction
{
    internal sealed record RigExtras(Camera HudCamera, MagicBook Book, ReticleFiller Reticle);


    private RigExtras BuildRigParts(GameObject rigRoot, CameraController rig, Camera main)
    {
        CurrentObject = "HudCam";
        var hudLayer = HouseLayers.Of(HouseLayers.Hud);
        // The HUD camera turns with the eye, so the book and the HUD canvas stay where the player looks.
        var hudObject = rigRoot.Transform.Find("HudCam")?.GameObject ?? throw Fail("CameraRig/HudCam", "the rig has no HUD camera");
        hudObject.Transform.SetParent(main.Transform, false);
        hudObject.Transform.LocalPosition = Vector3.Zero;
        hudObject.Transform.LocalRotation = Quaternion.Identity;
        var hudCam = hudObject.GetComponent<Camera>()!;
        hudCam.FieldOfView = main.FieldOfView;

        var book = BuildBook(rigRoot, hudLayer);
        CurrentObject = "Reticle";
        var reticle = ReticleBuild.Build(main);
        rig.peekUp = PeekSprite("Peek Up", new Vector2(0f, 1f));
        rig.peekDown = PeekSprite("Peek Down", new Vector2(0f, -1f));
        rig.peekLeft = PeekSprite("Peek Left", new Vector2(-1f, 0f));
        rig.peekRight = PeekSprite("Peek Right", new Vector2(1f, 0f));
        return new RigExtras(hudCam, book, reticle);
    }

    private MagicBook BuildBook(GameObject rigRoot, int hudLayer)
    {
        CurrentObject = "MagicBook";
        var go = Child(rigRoot, "MagicBook", Vector3.Zero, hudLayer);
        go.SetActive(false);
        var hold = Child(go, "Hold", new Vector3(0f, -0.34f, 0.62f), hudLayer);
        hold.Transform.LocalRotation = MathX.Euler(-50f, 0f, 0f);
        hold.Transform.LocalScale = new Vector3(0.75f);
        var model = Child(hold, "Model", Vector3.Zero, hudLayer);
        var leather = Lit("Book Leather", new Color(0.34f, 0.08f, 0.06f));
        var paper = Lit("Book Paper", new Color(0.9f, 0.85f, 0.72f));
        Part(model, "Back", PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.26f, 0.012f, 0.19f), leather, hudLayer);
        Part(model, "Pages", PrimitiveType.Cube, new Vector3(0.004f, 0.018f, 0f), new Vector3(0.245f, 0.026f, 0.18f), paper, hudLayer);
        // The cover hinges on the spine (local x = -0.13): its pivot sits there and the board lies beside it.
        var cover = Child(model, "Cover", new Vector3(-0.13f, 0.034f, 0f), hudLayer);
        Part(cover, "Board", PrimitiveType.Cube, new Vector3(0.13f, 0f, 0f), new Vector3(0.26f, 0.012f, 0.19f), leather, hudLayer);
        Part(cover, "Clasp", PrimitiveType.Cube, new Vector3(0.255f, 0f, 0f), new Vector3(0.02f, 0.02f, 0.05f), Lit("Book Brass", new Color(0.75f, 0.6f, 0.3f)), hudLayer);
        var animator = model.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Book("Cover", "", new Vector3(0f, 0.16f, 0.05f));

        var glow = Child(hold, "CompletedBookGlow", Vector3.Zero, hudLayer);
        Part(glow, "Glow", PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.06f, 0.23f), Unlit("Book Glow", new Color(1f, 0.8f, 0.35f, 0.35f)), hudLayer);
        glow.SetActive(false);

        // The counter is drawn over the view, at the bottom centre below the book.
        var canvasGo = Child(go, "BookCounter", Vector3.Zero, hudLayer);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        var rect = UiBuild.Rect("Count", canvasGo.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(200f, 48f));
        rect.GameObject.Layer = hudLayer;
        UiBuild.Text<Text>(rect, "", 30, new Color(1f, 0.92f, 0.75f), TextAnchor.MiddleCenter, HudFont);

        var book = go.AddComponent<MagicBook>();
        book.anim = animator;
        book.completedBookGlow = glow;
        book.openingTime = 0.6f;
        book.captureVFX = new AssetManagerRef(LevelTemplates.BookCapture);
        book.wendlePrefab = new AssetManagerRef(LevelTemplates.WendleHead);
        book.bookOpenSound = Sound("fx_book_open");
        book.bookCloseSound = Sound("fx_book_close");
        book.bookCollectSound = Sound("fx_book_collect");
        go.SetActive(true);
        return book;
    }

    /// <summary>A sound group the content defines, or none (so a missing recipe silences one cue instead of logging every play).</summary>
    private string Sound(string group) => sounds.Contains(group) ? group : "";

    /// <summary>The peek stick's face: a ring with an arrowhead toward the side the view leans out to.</summary>
    private static Sprite PeekSprite(string name, Vector2 toward)
    {
        const int Size = 96;
        var texture = new Texture2D(Size, Size, name);
        var c = new Vector2(Size / 2f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                var d = p.Length();
                var ring = Math.Clamp(44f - d, 0f, 1f) * Math.Clamp(d - 38f, 0f, 1f);
                // The arrowhead: within 30 degrees of the direction, between 8 and 28 px out.
                var along = Vector2.Dot(p, toward);
                var across = MathF.Abs((p.X * toward.Y) - (p.Y * toward.X));
                var arrow = along is > 6f and < 30f && across < (30f - along) * 0.7f ? 1f : 0f;
                var a = MathF.Max(ring, arrow);
                // Texture rows run bottom-up, as the screen's y does.
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }
        texture.Apply();
        return Sprite.Create(name, texture);
    }

    /// <summary>A drawn part without a collider: rays hit the colliders placed on purpose, never the art.</summary>
    internal static GameObject Part(GameObject parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material, int layer = -1, Vector3? euler = null)
    {
        var go = Child(parent, name, at, layer);
        go.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            go.Transform.LocalRotation = MathX.Euler(e.X, e.Y, e.Z);
        }
        go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
