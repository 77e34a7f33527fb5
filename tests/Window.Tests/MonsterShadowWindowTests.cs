/*
 * Checks projected monster shadows by rendering into a texture and reading it back. The first test
 * builds a floor, a wall, a figure and a lamp position, renders once with the projector enabled
 * and once without, and compares brightness at world points worked out by hand: points inside the
 * shadow must darken and points outside must stay the same. Box supplies the flat surfaces and
 * Brightness turns a world point into a pixel value. The second test counts the shadows drawn for
 * the whole cast scene.
 */
using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Engine;
using Velta.Game.Monsters;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

/// <summary>A monster figure's shadow projected from a lamp onto the floor and the wall behind it.</summary>
public class MonsterShadowWindowTests
{
    private static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        // The unlit material keeps lighting out of the measurement, so a change in brightness
        // between the two renders comes from the projector.
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Unlit, "Flat") { Color = new EngineColor(0.6f, 0.6f, 0.6f) };
        return go;
    }

    /// <summary>
    /// Projects the point through the same camera that made the image, then averages the three
    /// channels of the pixel it falls on. A point outside the view is clamped to the border and
    /// reads an edge pixel instead of failing, so sample points should be chosen inside the view.
    /// </summary>
    private static float Brightness(Color32[] pixels, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var x = Math.Clamp((int)s.X, 0, cam.TargetWidth - 1);
        var y = Math.Clamp((int)s.Y, 0, cam.TargetHeight - 1);
        var c = pixels[(y * cam.TargetWidth) + x];
        return (c.R + c.G + c.B) / 3f;
    }

    [WindowFact]
    public void The_villain_casts_its_shape_from_the_lamp_onto_the_wall_behind_it_not_a_disc_at_its_feet() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        Box("Floor", new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 8f));
        // Centred at z 1.55 and 0.1 thick, the wall has its near face at z 1.5, the plane used in
        // the intersections below. The floor's top is at y 0 in the same way.
        Box("Wall", new Vector3(0f, 1.5f, 1.55f), new Vector3(8f, 3f, 0.1f));
        // The lamp stands in front of the figure at shoulder height, so the shadow climbs the wall.
        var lamp = new Vector3(0f, 1.8f, -2.5f);
        var figure = new GameObject("Wendle");
        figure.Transform.Rotation = MathX.LookRotation(MathX.Back);
        var parts = MonsterFigures.Build(Monster.Type.Wendle, figure.Transform);
        var projector = new GameObject("Shadow").AddComponent<ShadowProjector>();
        projector.DrawTarget = figure.Transform;
        projector.Opacity = 0.8f;
        // Aim places the projector from the lamp and the figure's height and also yields the far
        // distance, which has to be copied to the clip plane before rendering.
        Assert.True(MonsterShadower.Aim(projector.Transform, figure.Transform, lamp, parts.Height, out var far));
        projector.FarClipPlane = far;

        var rt = new RenderTexture(200, 150, "Shadow");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EngineColor.Black;
        cam.NearClipPlane = 0.05f;
        cam.Transform.Position = new Vector3(2.6f, 1.6f, -3f);
        cam.Transform.LookAt(new Vector3(-0.3f, 1.3f, 1.5f));
        host.RunFrames(1);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        var with = renderer.ReadPixels(rt);
        Assert.Equal(1, renderer.ShadowsDrawnLastFrame);
        // Only the projector changes between the two renders, and no frame is stepped, so the
        // images can be compared pixel by pixel.
        projector.Enabled = false;
        renderer.RenderCameras();
        var without = renderer.ReadPixels(rt);
        Assert.Equal(0, renderer.ShadowsDrawnLastFrame);

        // Where the line from the lamp through the coat meets the wall.
        var torso = new Vector3(0f, 1.4f, 0f);
        // The lamp-to-torso line is stretched until it reaches z 1.5: the factor is (1.5 + 2.5) /
        // (0 + 2.5) = 1.6, which gives y = 1.8 + 1.6 * (1.4 - 1.8) = 1.16 on the wall.
        var onWall = lamp + ((torso - lamp) * ((1.5f - lamp.Z) / (torso.Z - lamp.Z)));
        var lit = Brightness(without, cam, onWall);
        Assert.True(lit > 100f, $"the wall is grey without the shadow, got {lit}");
        Assert.True(Brightness(with, cam, onWall) < lit * 0.5f, $"the coat's shadow darkens the wall: {Brightness(with, cam, onWall)} of {lit}");
        // Beside the silhouette, and on the floor between lamp and figure, nothing changes.
        var beside = onWall + new Vector3(-1.2f, 0f, 0f);
        Assert.Equal(Brightness(without, cam, beside), Brightness(with, cam, beside), 2f);
        var front = new Vector3(0.3f, 0f, -1.2f);
        Assert.Equal(Brightness(without, cam, front), Brightness(with, cam, front), 2f);
        // High on the wall, where the hat's shadow lands, well above anything a disc under the feet could reach.
        var hat = figure.Transform.Position + new Vector3(0f, parts.Height - 0.1f, 0f);
        // The factor is again 1.6, so a point above the lamp's height of 1.8 is thrown higher
        // still: a hat point at 1.9 would land at 1.96.
        var hatOnWall = lamp + ((hat - lamp) * ((1.5f - lamp.Z) / (hat.Z - lamp.Z)));
        Assert.True(Brightness(with, cam, hatOnWall) < Brightness(without, cam, hatOnWall) * 0.6f, "the hat's shadow on the wall");
    });

    [WindowFact]
    public void Every_kind_of_the_cast_scene_casts_a_shadow() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var cam = MonsterCastScene.Build();
        var rt = new RenderTexture(320, 180, "Cast");
        cam.TargetTexture = rt;
        host.RunFrames(2);
        var renderer = WindowThread.Renderer;
        renderer.RenderCameras();
        Assert.Equal(MonsterCastScene.Kinds.Length, renderer.ShadowsDrawnLastFrame);
    });
}
