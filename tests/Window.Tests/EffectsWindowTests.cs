/*
 * Renders small scenes with camera effects, outlines, particles, shadows and flares, and checks
 * the pixels read back. The tests place flat-coloured boxes before a camera that draws to a
 * texture, render, and look up the pixel where a known world point lands. Expected values are
 * exact colours where nothing blends, the engine's own computed result for tonemapping and
 * flashing, and comparisons between two renders elsewhere. Rendering does not advance time, so
 * tests that need adaptation, flashing or particles run host frames first. The last test instead
 * measures the memory that whole frames allocate.
 */
using System.Numerics;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

public class EffectsWindowTests
{
    /// <summary>
    /// Unlit, so the surface shows its own colour without a lamp. Each box gets a new material, so
    /// recolouring one leaves the others as they were.
    /// </summary>
    private static GameObject Box(Vector3 center, Vector3 size, EngineColor color, PrimitiveType type = PrimitiveType.Cube)
    {
        var go = Primitives.Create(type);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Unlit, "Flat") { Color = color };
        return go;
    }

    /// <summary>
    /// The camera stays at the origin looking along +z unless a test moves it, which is why the
    /// scenes sit at positive z. The solid background gives a known colour wherever nothing is
    /// drawn.
    /// </summary>
    private static Camera MakeCamera(RenderTexture target, EngineColor background)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.NearClipPlane = 0.05f;
        return cam;
    }

    /// <summary>
    /// Projects the world point, then shifts it by dx whole pixels, which lets a test look just
    /// outside an edge whatever the scale. Coordinates are clamped, so a point outside the target
    /// reads the nearest border pixel instead of failing.
    /// </summary>
    private static Color32 PixelAt(Color32[] pixels, Camera cam, Vector3 world, int dx = 0)
    {
        var s = cam.WorldToScreenPoint(world);
        var x = Math.Clamp((int)s.X + dx, 0, cam.TargetWidth - 1);
        var y = Math.Clamp((int)s.Y, 0, cam.TargetHeight - 1);
        return pixels[(y * cam.TargetWidth) + x];
    }

    private static float Brightness(Color32 c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void Bloom_raises_the_brightness_around_a_bright_quad_and_only_enabled_blooms_count() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, 0, 2), Vector3.One, EngineColor.White, PrimitiveType.Quad);
        var rt = new RenderTexture(160, 120, "Bloom");
        var cam = MakeCamera(rt, EngineColor.Black);
        var renderer = WindowThread.Renderer;
        var beside = new Vector3(0.56f, 0f, 2f); // 3 px off the quad's edge
        // Renders afresh on each call, so a change to a component since the last call shows in the
        // value returned.
        float Around()
        {
            renderer.RenderCameras();
            return Brightness(PixelAt(renderer.ReadPixels(rt), cam, beside));
        }

        var plain = Around();
        var bloom = cam.GameObject.AddComponent<Bloom>();
        bloom.Intensity = 2f;
        var one = Around();
        // A second bloom on an inactive child is found by the game but does not draw; once active it adds.
        var child = new GameObject("Eye");
        child.Transform.SetParent(cam.Transform, false);
        child.AddComponent<Bloom>().Intensity = 2f;
        child.SetActive(false);
        var withInactive = Around();
        child.SetActive(true);
        var two = Around();
        // The two blooms are turned off in different ways, one by its component and one by its
        // object, and neither may leave any glow.
        bloom.Enabled = false;
        child.SetActive(false);
        var off = Around();

        Assert.Equal(0f, plain);
        // All five values are taken before the first assert, so a failure message can show one and
        // two together. The reading must stay below white to leave room for the second bloom: 1.5
        // times it has to fit under 255, so it can be at most 170.
        Assert.True(one > 15f && one < 250f, $"bloom should light the dark pixels beside the quad, got {one}, two {two}");
        Assert.Equal(one, withInactive, 1f);
        Assert.True(two > one * 1.5f, $"two blooms glow more than one: {one} then {two}");
        Assert.Equal(0f, off);
        // The quad itself stays white under its own glow.
        Assert.Equal(255, PixelAt(renderer.ReadPixels(rt), cam, new Vector3(0, 0, 2)).R);
    });

    [WindowFact]
    public void A_camera_with_effects_hides_what_lies_behind_in_a_whole_target_a_part_of_one_and_a_new_one() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Each pair cuts through itself, so only a depth test shows the nearer surface whatever the draw order.
        Box(new Vector3(-0.8f, 0, 3), Vector3.One, EngineColor.Blue);
        // The cube's front face is at z 2.5 and this quad at z 3, so blue must win on the left. On
        // the right the green quad at 2.4 lies before the white cube's face at 2.5. The nearer
        // surface is made first in one pair and second in the other, so neither creation order nor
        // its reverse would pass both without a depth test.
        Box(new Vector3(-0.8f, 0, 3), new Vector3(1.4f, 1.4f, 1), EngineColor.Red, PrimitiveType.Quad);
        Box(new Vector3(0.8f, 0, 3), Vector3.One, EngineColor.White);
        Box(new Vector3(0.8f, 0, 2.4f), new Vector3(0.6f, 0.6f, 1), EngineColor.Green, PrimitiveType.Quad);
        var cam = MakeCamera(new RenderTexture(96, 64, "Depth"), EngineColor.Black);
        // Any effect would do to send the camera through the effects path. The curve also changes
        // the colours, so the asserts below use loose bounds and not exact values.
        cam.GameObject.AddComponent<Tonemapping>().Kind = TonemapperKind.SimpleReinhard;
        var renderer = WindowThread.Renderer;
        // The cases share one camera and run in order, so each also tests the change from the one
        // before. The second draws to 72 of the 96 columns; the third swaps the target; the fourth
        // draws to that same target again.
        var cases = new (string What, int Width, Vector4 Rect)[]
        {
            ("the whole target", 96, new Vector4(0, 0, 1, 1)),
            ("part of the target", 96, new Vector4(0, 0, 0.75f, 1)),
            ("a new target", 128, new Vector4(0, 0, 1, 1)),
            ("the whole target again", 128, new Vector4(0, 0, 1, 1)),
        };
        foreach (var (what, width, rect) in cases)
        {
            // Replaced only when the width differs, so the target really is reused between the
            // cases of equal width.
            if (cam.TargetTexture!.Width != width)
            {
                cam.TargetTexture = new RenderTexture(width, 64, "Depth");
            }
            cam.Rect = rect;
            renderer.RenderCameras();
            var pixels = renderer.ReadPixels(cam.TargetTexture);
            var left = PixelAt(pixels, cam, new Vector3(-0.8f, 0, 2.5f));
            var right = PixelAt(pixels, cam, new Vector3(0.8f, 0, 2.4f));
            Assert.True(left.B > 100 && left.R < 40, $"{what}: the cube's face should hide the quad through it, got {left}");
            Assert.True(right.G > 100 && right.R < 40, $"{what}: the quad in front should hide the cube, got {right}");
        }
    });

    [WindowFact]
    public void Tonemapping_draws_the_curve_the_engine_computes() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        Box(new Vector3(0, 0, 2), new Vector3(3, 3, 1), new EngineColor(0.5f, 0.5f, 0.5f), PrimitiveType.Quad);
        var rt = new RenderTexture(32, 32, "Tone");
        var cam = MakeCamera(rt, EngineColor.Black);
        var tone = cam.GameObject.AddComponent<Tonemapping>();
        var renderer = WindowThread.Renderer;
        foreach (var (kind, exposure) in new[] { (TonemapperKind.Photographic, 1.15f), (TonemapperKind.Filmic, 1f), (TonemapperKind.SimpleReinhard, 2f) })
        {
            tone.Kind = kind;
            tone.ExposureAdjustment = exposure;
            renderer.RenderCameras();
            // Row 16, column 16 is the middle of the 32 by 32 target, well inside the quad. Grey
            // has equal channels, so green alone is enough.
            var got = renderer.ReadPixels(rt)[(16 * 32) + 16].G;
            // The grey 0.5 is 127.5 of 255 and is stored as 128, so the curve is given 128 / 255
            // and not 0.5. This checks that the drawn curve agrees with the computed one, not that
            // either matches fixed numbers.
            var expected = tone.Apply(new Vector3(128f / 255f)).Y * 255f;
            Assert.True(Math.Abs(got - expected) <= 3f, $"{kind} at {exposure}: drew {got}, expected {expected:0.0}");
        }
    });

    [WindowFact]
    public void Adaptive_tonemapping_brightens_a_dark_view_and_darkens_a_bright_one_over_frames() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var wall = Box(new Vector3(0, 0, 2), new Vector3(3, 3, 1), EngineColor.Black, PrimitiveType.Quad);
        var material = wall.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var rt = new RenderTexture(48, 40, "Adapt");
        var cam = MakeCamera(rt, EngineColor.Black);
        var renderer = WindowThread.Renderer;
        var pixels = new Color32[48 * 40];
        // Advances a thirtieth of a second, renders once and returns the middle pixel. The time
        // step must come with each render, since adaptation depends on the time passed. The pixel
        // array is reused by all calls.
        int Centre()
        {
            host.RunFrames(1, 1f / 30f);
            renderer.RenderCameras();
            renderer.ReadPixels(rt, pixels);
            return pixels[(20 * 48) + 24].G;
        }

        // A dark and a bright grey for the adaptive kinds, then a fixed kind as a control that
        // must not drift. The bound of 46 used below lies between 13 and 230 and tells dark from
        // bright.
        foreach (var (grey, kind) in new[] { (13, TonemapperKind.AdaptiveReinhard), (230, TonemapperKind.AdaptiveReinhardAutoWhite), (13, TonemapperKind.SimpleReinhard) })
        {
            var tone = cam.GameObject.AddComponent<Tonemapping>();
            tone.Kind = kind;
            tone.ExposureAdjustment = 1f;
            tone.AdaptationSpeed = 2f;
            material.Color = new EngineColor(grey / 255f, grey / 255f, grey / 255f);
            var first = Centre();
            var previous = first;
            for (var i = 0; i < 60; i++)
            {
                var now = Centre();
                // Equal neighbours are allowed, because a small change can round to the same byte.
                // An adaptive view may only move one way, up for 13 and down for 230; the fixed
                // kind must repeat its first frame exactly.
                Assert.True(tone.IsAdaptive ? (grey < 46 ? now >= previous : now <= previous) : now == first, $"{kind} on grey {grey}: frame {i} drew {now} after {previous}");
                previous = now;
            }
            if (tone.IsAdaptive)
            {
                // Guards against a picture that never moves, which the frame-by-frame check alone
                // would accept.
                Assert.True(grey < 46 ? previous > first + 20 : previous < first - 20, $"{kind} on grey {grey}: {first} to {previous}");
                // Two seconds at speed 2 leave an e^-4 gap: the eye has all but reached the image's luminance.
                Assert.Equal(grey / 255f, tone.AdaptedLuminance, grey / 255f * 0.1f);
            }
            // Asked after the last frame, because an adaptive kind gives a different result as its
            // luminance settles.
            var expected = tone.Apply(new Vector3(grey / 255f)).Y * 255f;
            Assert.True(Math.Abs(previous - expected) <= 3f, $"{kind}: drew {previous}, the engine computes {expected:0.0}");
            // Removed at once, so the next case starts with a fresh component and two tonemappers
            // never act on the camera together.
            EngineObject.DestroyImmediate(tone);
        }
    });

    [WindowFact]
    public void Outline_highlighter_draws_its_colour_at_the_object_edge() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var cube = Box(new Vector3(0, 0, 4), Vector3.One, EngineColor.Red);
        var rt = new RenderTexture(160, 120, "Outline");
        var cam = MakeCamera(rt, EngineColor.Blue);
        var outline = cube.AddComponent<OutlineHighlighter>();
        outline.SeeThroughOff();
        var renderer = WindowThread.Renderer;
        // The right edge of the cube's front face: half a unit to the side, and at z 4 - 0.5 =
        // 3.5. With dx 1 the pixel read lies just outside the cube, where there is background
        // unless an outline covers it.
        var edge = new Vector3(0.5f, 0f, 3.5f);
        Color32[] Draw()
        {
            renderer.RenderCameras();
            return renderer.ReadPixels(rt);
        }

        var before = Draw();
        Assert.Equal(new Color32(0, 0, 255, 255), PixelAt(before, cam, edge, dx: 1));

        outline.ConstantOn(EngineColor.Green);
        var steady = Draw();
        Assert.Equal(new Color32(0, 255, 0, 255), PixelAt(steady, cam, edge, dx: 1));
        Assert.Equal(new Color32(255, 0, 0, 255), PixelAt(steady, cam, new Vector3(0, 0, 3.5f)));

        // Flashing draws the blend of its two colours for the time of the frame.
        outline.FlashingOn(EngineColor.Yellow, EngineColor.Blue, 0.5f);
        // Thirty frames of a sixtieth make half a second, to bring the flash between its two
        // colours.
        host.RunFrames(30, 1f / 60f);
        var flash = PixelAt(Draw(), cam, edge, dx: 1);
        // Read with no step since the render, so it is the colour for the same moment as the
        // picture.
        var expected = outline.CurrentColor;
        // Yellow brings the green and blue the blue, so having both shows a true blend and not one
        // end of the flash.
        Assert.True(expected.B > 0.1f && expected.G > 0.1f, $"mid-flash colour, got {expected}");
        Assert.InRange(flash.G, (expected.G * 255f) - 2f, (expected.G * 255f) + 2f);
        Assert.InRange(flash.B, (expected.B * 255f) - 2f, (expected.B * 255f) + 2f);

        outline.FlashingOff();
        Assert.Equal(new Color32(0, 0, 255, 255), PixelAt(Draw(), cam, edge, dx: 1));

        // The object drawn over its silhouette looks as it did without one, lit and fogged alike.
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Lit, "Lit");
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Transform.Position = new Vector3(1f, 1f, 2f);
        lamp.Intensity = 3f;
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 8f;
        // A point on the front face away from its centre and edges. It is taken without an outline
        // under the new lamp and fog, as the reference for the next two checks.
        var unlined = PixelAt(Draw(), cam, new Vector3(0.2f, 0.1f, 3.5f));
        outline.ConstantOn(EngineColor.Green);
        Assert.Equal(unlined, PixelAt(Draw(), cam, new Vector3(0.2f, 0.1f, 3.5f)));
        outline.SeeThroughOn();
        Assert.Equal(unlined, PixelAt(Draw(), cam, new Vector3(0.2f, 0.1f, 3.5f)));
        cam.GameObject.AddComponent<Bloom>();
        // Bloom changes the picture, so the reference has to be taken again with the outline off
        // before comparing.
        outline.Off();
        unlined = PixelAt(Draw(), cam, new Vector3(0.2f, 0.1f, 3.5f));
        outline.ConstantOn(EngineColor.Green);
        Assert.Equal(unlined, PixelAt(Draw(), cam, new Vector3(0.2f, 0.1f, 3.5f)));
    });

    [WindowFact]
    public void See_through_outline_shows_over_a_wall_and_stays_hidden_with_see_through_off() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var cube = Box(new Vector3(0, 0, 4), Vector3.One, EngineColor.Red);
        Box(new Vector3(0, 0, 2), new Vector3(3, 3, 1), EngineColor.White, PrimitiveType.Quad);
        var rt = new RenderTexture(64, 64, "Wall");
        var cam = MakeCamera(rt, EngineColor.Blue);
        var outline = cube.AddComponent<OutlineHighlighter>();
        // See-through is not set here, so the first check also covers the default, which is on.
        outline.ConstantOn(EngineColor.Green);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        // This point is the middle of the cube's face, behind the wall. Exact green there shows
        // that the whole silhouette is filled over the wall, not just its rim.
        Assert.Equal(new Color32(0, 255, 0, 255), PixelAt(renderer.ReadPixels(rt), cam, new Vector3(0, 0, 3.5f)));
        outline.SeeThroughOff();
        renderer.RenderCameras();
        Assert.Equal(new Color32(255, 255, 255, 255), PixelAt(renderer.ReadPixels(rt), cam, new Vector3(0, 0, 3.5f)));
    });

    [WindowFact]
    public void Particles_shadows_and_flares_draw_where_they_are() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Looking down at a grey floor: a dark blob under the monster, bright billboards from an emitter.
        var floor = Box(new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), new EngineColor(0.5f, 0.5f, 0.5f));
        floor.AddComponent<BoxCollider>();
        var rt = new RenderTexture(96, 96, "Top");
        var cam = MakeCamera(rt, EngineColor.Black);
        // Six units up and pitched 90 degrees, so it looks straight down. The floor's top is at y
        // 0, from -0.1 plus half of 0.2.
        cam.Transform.Position = new Vector3(0, 6, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var monster = new GameObject("Monster");
        // The monster has no mesh, so a dark pixel beneath it can only come from the projector's
        // shadow.
        monster.Transform.Position = new Vector3(-1.5f, 1f, 0);
        var projector = new GameObject("Projector").AddComponent<ShadowProjector>();
        projector.Transform.Position = new Vector3(-1.5f, 4f, 0);
        projector.DrawTarget = monster.Transform;
        projector.Opacity = 1f;
        var emitter = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        emitter.Transform.Position = new Vector3(1.5f, 0.5f, 0);
        emitter.StartColor = EngineColor.Yellow;
        emitter.StartSize = 0.6f;
        // Without speed the particles stay at the emitter, so the pixel to test is known.
        emitter.StartSpeed = 0f;
        emitter.Burst = 20;
        host.RunFrames(1);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);
        // Bare floor, used as the reference for the shadow and later for the flare.
        var open = PixelAt(pixels, cam, new Vector3(0, 0, 1.5f));
        Assert.True(PixelAt(pixels, cam, new Vector3(-1.5f, 0, 0)).R < open.R / 3, "blob shadow under the monster");
        var spark = PixelAt(pixels, cam, new Vector3(1.5f, 0.5f, 0));
        Assert.True(spark.R > 200 && spark.G > 200 && spark.B < 100, $"yellow particles, got {spark}");

        // A flare in view brightens its spot; at brightness 0 it is gone.
        var flare = new GameObject("Lamp").AddComponent<LensFlare>();
        flare.Transform.Position = new Vector3(0, 2f, 1.5f);
        flare.Color = EngineColor.Red;
        renderer.RenderCameras();
        // The floor has one colour throughout, so the reference serves at the flare's spot too.
        // Only red is compared, as the flare is red.
        Assert.True(PixelAt(renderer.ReadPixels(rt), cam, flare.Transform.Position).R > open.R + 60);
        flare.Brightness = 0f;
        renderer.RenderCameras();
        Assert.Equal(open, PixelAt(renderer.ReadPixels(rt), cam, new Vector3(0, 0, 1.5f)));
    });
}

/// <summary>
/// Uses the real frame loop with many effects at once and counts the bytes allocated on this
/// thread, where one small allocation per frame is enough to fail.
/// </summary>
public class EffectsFrameAllocationTests
{
    [WindowFact]
    public void A_frame_with_every_effect_allocates_nothing_in_steady_state() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var renderer = WindowThread.Renderer;
        // As a module of the world the renderer draws during the host's frames, which is why
        // RenderCameras is never called here.
        World.AddModule(renderer);
        var floor = Primitives.Create(PrimitiveType.Cube);
        floor.Transform.LocalScale = new Vector3(10, 0.1f, 10);
        floor.AddComponent<BoxCollider>();
        var prop = Primitives.Create(PrimitiveType.Sphere);
        prop.Transform.Position = new Vector3(0, 1, 4);
        prop.AddComponent<OutlineHighlighter>().FlashingOn(EngineColor.Red, EngineColor.Yellow, 2f);
        var emitter = new GameObject("Smoke").AddComponent<ParticleEmitter>();
        emitter.Transform.Position = new Vector3(1, 1, 4);
        emitter.RateOverTime = 200f;
        var monster = new GameObject("Monster");
        monster.Transform.Position = new Vector3(-1, 1, 4);
        var projector = new GameObject("Projector").AddComponent<ShadowProjector>();
        projector.Transform.Position = new Vector3(-1, 3, 4);
        projector.DrawTarget = monster.Transform;
        new GameObject("Lamp").AddComponent<LensFlare>().Transform.Position = new Vector3(0, 2, 6);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.5f, 0);
        cam.GameObject.AddComponent<Bloom>();
        // A disabled bloom is included so that the work of passing over it is measured too.
        cam.GameObject.AddComponent<Bloom>().Enabled = false;
        // The adaptive kind runs the most: the luminance chain and its read-back each frame.
        cam.GameObject.AddComponent<Tonemapping>().Kind = TonemapperKind.AdaptiveReinhard;
        renderer.Post.Enabled = true;
        ScreenFade.FadeTo(0.3f, 0f);
        // Warm-up: buffers and other first-use allocations should be made here, before counting
        // begins.
        host.RunFrames(20);

        // The runtime may still allocate once while it recompiles hot methods on a busy machine; an
        // allocation of the frame itself shows in every window.
        var fewest = long.MaxValue;
        // Up to three windows of 30 frames, stopping at the first that allocates nothing. An
        // allocation of 24 bytes in each frame would leave at least 720 in every window, so the
        // minimum could not reach 0.
        for (var window = 0; window < 3 && fewest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // The renderer is shared between tests, so post-processing is switched off before the
        // asserts, which may throw.
        renderer.Post.Enabled = false;
        // Shows that the emitter was really at work, so the zero is not that of an empty effect.
        Assert.True(emitter.ParticleCount > 0);
        Assert.Equal(0, fewest);
    });
}
