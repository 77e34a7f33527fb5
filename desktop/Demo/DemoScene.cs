/*
 * Builds the demo room in one pass of Build and returns its main camera. Global light and fog come
 * first, since the camera later takes its background from the fog colour; then the materials,
 * which Block and Shape hand to scaled primitives; then the lamps with their bulbs, flare and
 * dust. The camera goes onto the rig made by DemoRig.Build, and the book and reticle need that
 * camera, so they follow it. The screen fade is started last, when the scene is complete.
 */
using System.Numerics;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;

namespace Velta.Desktop.Demo;

/// <summary>A dark room lit by two point lights, with fog toward the back and the player's camera rig; built in code.</summary>
public static class DemoScene
{
    public static Camera Build()
    {
        RenderSettings.AmbientLight = new EngineColor(0.05f, 0.05f, 0.07f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0.015f, 0.015f, 0.025f);
        // Linear fog is clear up to 3 units and complete at 15: a surface 9 units from the eye is
        // half fogged, (9 - 3) / (15 - 3) = 0.5.
        RenderSettings.FogStartDistance = 3f;
        RenderSettings.FogEndDistance = 15f;

        var plaster = new Material(Engine.Shader.Lit, "Plaster") { Color = new EngineColor(0.72f, 0.68f, 0.62f) };
        var boards = new Material(Engine.Shader.Lit, "Boards") { Color = new EngineColor(0.42f, 0.30f, 0.22f) };
        var wood = new Material(Engine.Shader.Lit, "Wood") { Color = new EngineColor(0.35f, 0.22f, 0.15f) };
        var cloth = new Material(Engine.Shader.Lit, "Cloth") { Color = new EngineColor(0.55f, 0.58f, 0.65f) };
        var pale = new Material(Engine.Shader.Lit, "Pale") { Color = new EngineColor(0.8f, 0.8f, 0.78f) };

        // Room: x −4..4, y 0..3, z −2..12.
        Block("Floor", new Vector3(0, -0.1f, 5), new Vector3(8, 0.2f, 14), boards);
        // Slabs are 0.2 thick and their centres lie 0.1 outside the room, so the inner faces land
        // on the room's bounds: here 3.1 - 0.1 = 3.0. Move a bound and both centre and size must
        // follow.
        Block("Ceiling", new Vector3(0, 3.1f, 5), new Vector3(8, 0.2f, 14), plaster);
        Block("Wall Left", new Vector3(-4.1f, 1.5f, 5), new Vector3(0.2f, 3, 14), plaster);
        Block("Wall Right", new Vector3(4.1f, 1.5f, 5), new Vector3(0.2f, 3, 14), plaster);
        Block("Wall Back", new Vector3(0, 1.5f, 12.1f), new Vector3(8, 3, 0.2f), plaster);
        Block("Wall Front", new Vector3(0, 1.5f, -2.1f), new Vector3(8, 3, 0.2f), plaster);

        Block("Bed", new Vector3(-2.8f, 0.3f, 3f), new Vector3(1.6f, 0.6f, 2.2f), cloth);
        // Spans z 1.8 to 1.9, and the bed starts at 3 - 1.1 = 1.9, so the two meet without a gap.
        Block("Headboard", new Vector3(-2.8f, 0.7f, 1.85f), new Vector3(1.6f, 1.4f, 0.1f), wood);
        Block("Cabinet", new Vector3(3.3f, 1f, 6f), new Vector3(1f, 2f, 1.8f), wood);
        Block("Table", new Vector3(-1.2f, 0.75f, 7f), new Vector3(1.2f, 0.06f, 0.8f), wood);
        // Centre height and Y scale are both 0.36, and their sum 0.72 is the underside of the
        // table top (0.75 - 0.03). Change the table's height and these two change with it.
        Shape(PrimitiveType.Cylinder, "Table Leg", new Vector3(-1.2f, 0.36f, 7f), new Vector3(0.12f, 0.36f, 0.12f), wood);
        var vase = Shape(PrimitiveType.Sphere, "Vase", new Vector3(-1.0f, 0.95f, 7.1f), new Vector3(0.3f), pale);
        // Something to pick up: the vase's outline pulses slowly between two colours.
        vase.AddComponent<OutlineHighlighter>().FlashingOn(new EngineColor(1f, 0.85f, 0.4f), new EngineColor(0.9f, 0.35f, 0.15f), 0.5f);
        // Someone stands in the far corner, a blob shadow at their feet.
        var figure = Shape(PrimitiveType.Capsule, "Figure", new Vector3(2.8f, 0.9f, 10.8f), new Vector3(0.5f, 0.9f, 0.5f), pale);
        // The projector is an object of its own, tied to the figure only through DrawTarget. It
        // hangs just under the ceiling and a little nearer the room's middle than the figure.
        var projector = new GameObject("Figure Shadow Projector").AddComponent<ShadowProjector>();
        projector.Transform.Position = new Vector3(2.6f, 2.9f, 10.4f);
        projector.DrawTarget = figure.Transform;

        var warm = Lamp("Warm Lamp", new Vector3(-2.2f, 2.3f, 2.5f), new EngineColor(1f, 0.72f, 0.45f), 6f, 7f);
        var flare = warm.AddComponent<LensFlare>();
        flare.Color = new EngineColor(1f, 0.72f, 0.45f);
        flare.Brightness = 0.6f;
        // Dust drifting down through the lamp's light.
        var dust = new GameObject("Dust").AddComponent<ParticleEmitter>();
        // The emitter sits 0.3 above the warm lamp's position, so the two must be moved together.
        dust.Transform.Position = new Vector3(-2.2f, 2.6f, 2.5f);
        dust.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        dust.ConeAngle = 60f;
        dust.StartSpeed = 0.08f;
        dust.StartSize = 0.025f;
        dust.StartLifetime = 6f;
        // With a lifetime of 6 s this settles at about 12 * 6 = 72 particles alive at once.
        dust.RateOverTime = 12f;
        dust.StartColor = new EngineColor(1f, 0.9f, 0.75f, 0.5f);
        // Runs one full lifetime ahead before playing, so the first visible frame already has the
        // settled cloud and not an empty emitter filling up.
        dust.Simulate(6f);
        dust.Play();
        Lamp("Cold Lamp", new Vector3(2.2f, 1.6f, 8.5f), new EngineColor(0.45f, 0.55f, 1f), 4f, 6f);

        // The player's camera rig stands at the door; dragging turns the view, player nodes stand in the room.
        var rig = DemoRig.Build();
        // The camera joins an object the rig already owns, so it moves and turns with the rig; a
        // separate camera object would not follow it.
        var camGo = rig.singleCamParent!.GameObject;
        camGo.Name = "Main Camera";
        var cam = camGo.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 60f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Matching the fog colour lets fully fogged surfaces merge into the cleared background
        // without an edge.
        cam.BackgroundColor = RenderSettings.FogColor;
        var bloom = camGo.AddComponent<Bloom>();
        bloom.Intensity = 0.8f;
        bloom.Threshold = 0.6f;
        var tone = camGo.AddComponent<Tonemapping>();
        tone.Kind = TonemapperKind.Photographic;
        tone.ExposureAdjustment = 1.15f;
        // The magic book hangs at the bottom of the view; two pages in the room fly into it.
        DemoBook.Build(camGo.Transform);
        DemoLook.AddReticle(cam);
        // The room comes up out of black.
        ScreenFade.FadeTo(1f, 0f);
        // The order matters: the call before sets full black in zero seconds, and this one then
        // fades from there over 0.6 s.
        ScreenFade.FadeIn(0.6f);
        return cam;
    }

    private static void Block(string name, Vector3 center, Vector3 size, Material material) =>
        Shape(PrimitiveType.Cube, name, center, size, material);

    /// <summary>
    /// The material is assigned as the shared one, so the walls and ceiling all refer to the same
    /// plaster object, and changing it later changes them together.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, string name, Vector3 center, Vector3 scale, Material material)
    {
        var go = Primitives.Create(type, name);
        go.Transform.Position = center;
        go.Transform.LocalScale = scale;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Returns the light's own object, not the bulb, so that a caller can add more to it, as the
    /// warm lamp does with its flare.
    /// </summary>
    private static GameObject Lamp(string name, Vector3 at, EngineColor color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        var bulb = Primitives.Create(PrimitiveType.Sphere, name + " Bulb");
        bulb.Transform.SetParent(go.Transform, false);
        bulb.Transform.LocalScale = new Vector3(0.12f);
        // Unlit, because the point light sits inside the bulb and would not light its outer faces.
        // Each lamp gets its own material to carry its colour.
        bulb.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Engine.Shader.Unlit, name + " Glow") { Color = color };
        // The bulb is only for show: without a collider, physics rays pass through it to whatever
        // lies behind.
        EngineObject.Destroy(bulb.GetComponent<SphereCollider>());
        return go;
    }
}
