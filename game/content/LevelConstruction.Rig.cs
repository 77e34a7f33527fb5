using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>The rig's share of the level: the HUD camera at the eye, the magic book and the dwell reticle.</summary>
internal sealed partial class LevelConstruction
{
    internal sealed record RigExtras(Camera HudCamera, MagicBook Book, ReticleFiller Reticle);

    private Camera? _hudCamera;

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
        // The held layer is drawn over the finished world view, never cut by what stands nearer.
        hudCam.Overlay = true;
        _hudCamera = hudCam;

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
        // Held low before the eye, its cover tilted toward the player: the bottom fifth of the view.
        var hold = Child(go, "Hold", new Vector3(0f, -0.32f, 0.62f), hudLayer);
        hold.Transform.LocalRotation = MathX.Euler(-40f, 0f, 0f);
        hold.Transform.LocalScale = new Vector3(0.68f);
        var model = Child(hold, "Model", Vector3.Zero, hudLayer);
        var leather = Lit("Book Leather", new Color(0.13f, 0.22f, 0.17f));
        var spine = Lit("Book Spine", new Color(0.08f, 0.14f, 0.11f));
        var paper = Lit("Book Paper", new Color(0.93f, 0.88f, 0.74f));
        var edge = Lit("Book Page Edge", new Color(0.66f, 0.6f, 0.48f));
        var brass = Lit("Book Brass", new Color(0.62f, 0.48f, 0.24f));
        Part(model, "Back", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.26f, 0.012f, 0.19f), leather, hudLayer);
        Part(model, "Pages", PrimitiveType.Cube, new Vector3(0.004f, 0.02f, 0f), new Vector3(0.246f, 0.028f, 0.18f), paper, hudLayer);
        // Lines along the fore-edge and the tail (the edge toward the player): the block reads as leaves, not a slab.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.011f + (i * 0.009f);
            Part(model, "Leaf Line " + i, PrimitiveType.Cube, new Vector3(0.1275f, y, 0f), new Vector3(0.002f, 0.0015f, 0.176f), edge, hudLayer);
            Part(model, "Tail Line " + i, PrimitiveType.Cube, new Vector3(0.006f, y, -0.0905f), new Vector3(0.24f, 0.0015f, 0.002f), edge, hudLayer);
        }
        Part(model, "Spine", PrimitiveType.Cube, new Vector3(-0.131f, 0.021f, 0f), new Vector3(0.02f, 0.058f, 0.194f), spine, hudLayer);
        foreach (var z in new[] { -0.06f, 0.06f })
        {
            Part(model, "Spine Band " + (z < 0f ? "Tail" : "Head"), PrimitiveType.Cube, new Vector3(-0.1415f, 0.021f, z), new Vector3(0.003f, 0.052f, 0.01f), brass, hudLayer);
        }
        // The cover hinges on the spine (local x = -0.13): its pivot sits there and the board lies beside it.
        var cover = Child(model, "Cover", new Vector3(-0.13f, 0.04f, 0f), hudLayer);
        Part(cover, "Board", PrimitiveType.Cube, new Vector3(0.13f, 0f, 0f), new Vector3(0.26f, 0.012f, 0.19f), leather, hudLayer);
        Part(cover, "Panel", PrimitiveType.Cube, new Vector3(0.135f, 0.0065f, 0f), new Vector3(0.17f, 0.002f, 0.12f), spine, hudLayer);
        foreach (var (x, z) in new[] { (0.012f, -0.083f), (0.012f, 0.083f), (0.248f, -0.083f), (0.248f, 0.083f) })
        {
            Part(cover, "Corner", PrimitiveType.Cube, new Vector3(x, 0.0065f, z), new Vector3(0.024f, 0.003f, 0.024f), brass, hudLayer);
        }
        Part(cover, "Clasp", PrimitiveType.Cube, new Vector3(0.262f, -0.012f, 0f), new Vector3(0.014f, 0.036f, 0.05f), brass, hudLayer);
        var animator = model.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Book("Cover", "", new Vector3(0f, 0.16f, 0.05f));

        var glow = Child(hold, "CompletedBookGlow", Vector3.Zero, hudLayer);
        Part(glow, "Glow", PrimitiveType.Cube, new Vector3(0f, 0.024f, 0f), new Vector3(0.3f, 0.07f, 0.23f), Unlit("Book Glow", new Color(1f, 0.8f, 0.35f, 0.35f)), hudLayer);
        glow.SetActive(false);

        // A lamp of its own, lighting only the held layer: the book reads in the darkest room.
        var lamp = Child(hold, "Book Light", new Vector3(0.05f, 0.45f, -0.3f), hudLayer);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.86f, 0.68f);
        light.Intensity = 1.1f;
        light.Range = 1.5f;
        light.CullingMask = new LayerMask(1 << hudLayer);

        BuildCounter(cover, hudLayer);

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

    /// <summary>The page counter lies on the cover's panel and opens with it; drawn through the held view's camera.</summary>
    private void BuildCounter(GameObject cover, int hudLayer)
    {
        // Canvas units: 0.5 mm each, so the 0.17 m panel is 340 wide; turned to lie in the cover, read from above.
        var canvasGo = Child(cover, "BookCounter", new Vector3(0.135f, 0.008f, 0f), hudLayer);
        canvasGo.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        canvasGo.Transform.LocalScale = new Vector3(0.0005f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = _hudCamera;
        var rect = canvasGo.GetOrAddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(340f, 240f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var count = UiBuild.Rect("Count", canvasGo.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(340f, 150f));
        count.GameObject.Layer = hudLayer;
        var text = UiBuild.Text<Text>(count, "", 96, new Color(1f, 0.86f, 0.5f), TextAnchor.MiddleCenter, HudFont);
        var shadow = text.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.8f);
        shadow.EffectDistance = new Vector2(3f, -3f);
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
