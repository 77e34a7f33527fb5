using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;
using EngineColor = Velta.Engine.Color;

namespace Velta.Desktop.Demo;

/// <summary>
/// Every monster kind standing in a row in a lit room, each casting its projected shadow from the
/// room's lamp onto the floor and the back wall: the figures and shadows at a glance (--monsters).
/// </summary>
public static class MonsterCastScene
{
    /// <summary>Set by the command line before the scene is built.</summary>
    public static bool Requested { get; set; }

    public static readonly Monster.Type[] Kinds =
    [
        Monster.Type.GnomeYellow1, Monster.Type.Dog, Monster.Type.Zombie, Monster.Type.Clown, Monster.Type.Wendle,
        Monster.Type.Werewolf, Monster.Type.Robot1, Monster.Type.GnomeBlue1, Monster.Type.GnomeRed1,
    ];

    /// <summary>Where the room's lamp stands: in front of the row at shoulder height, so the shadows climb the back wall.</summary>
    public static readonly Vector3 LampPosition = new(0.6f, 1.7f, -2.0f);

    public static Camera Build()
    {
        RenderSettings.AmbientLight = new EngineColor(0.05f, 0.055f, 0.08f);
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.04f;
        RenderSettings.FogColor = new EngineColor(0.02f, 0.022f, 0.03f);

        var plaster = new Material(Engine.Shader.Lit, "Plaster") { Color = new EngineColor(0.7f, 0.66f, 0.6f) };
        var boards = new Material(Engine.Shader.Lit, "Boards") { Color = new EngineColor(0.45f, 0.33f, 0.24f) };
        // Room: x -6..6, y 0..2.8, z -4..3.
        Block("Floor", new Vector3(0f, -0.1f, -0.5f), new Vector3(12f, 0.2f, 7f), boards);
        Block("Wall Back", new Vector3(0f, 1.4f, 3.1f), new Vector3(12f, 2.8f, 0.2f), plaster);
        Block("Wall Left", new Vector3(-6.1f, 1.4f, -0.5f), new Vector3(0.2f, 2.8f, 7f), plaster);
        Block("Wall Right", new Vector3(6.1f, 1.4f, -0.5f), new Vector3(0.2f, 2.8f, 7f), plaster);
        Block("Ceiling", new Vector3(0f, 2.9f, -0.5f), new Vector3(12f, 0.2f, 7f), plaster);

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = LampPosition;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new EngineColor(1f, 0.78f, 0.55f);
        light.Intensity = 7f;
        light.Range = 14f;

        for (var i = 0; i < Kinds.Length; i++)
        {
            var x = -4.8f + (i * 1.2f);
            Figure(Kinds[i], new Vector3(x, 0f, 1.2f));
        }

        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0f, 1.7f, -3.8f);
        camGo.Transform.LookAt(new Vector3(0f, 1.05f, 1.5f));
        var cam = camGo.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = RenderSettings.FogColor;
        var tone = camGo.AddComponent<Tonemapping>();
        tone.Kind = TonemapperKind.Photographic;
        tone.ExposureAdjustment = 1.2f;
        return cam;
    }

    /// <summary>One kind's figure, idling under the monster animator, with its shadow projector aimed from the lamp.</summary>
    public static ShadowProjector Figure(Monster.Type kind, Vector3 at)
    {
        var root = new GameObject(kind.ToString());
        root.Transform.Position = at;
        // Turned a little toward the lamp and the viewer.
        root.Transform.LookAt(new Vector3(LampPosition.X * 0.5f, 0f, -3f));
        var figure = MonsterFigures.Build(kind, root.Transform);
        var gnome = kind is >= Monster.Type.GnomeYellow1 and <= Monster.Type.GnomeBlue3 or Monster.Type.GnomeYellow2;
        root.AddComponent<Animator>().Controller = ProceduralRigs.Monster(new ProceduralRigs.MonsterOptions
        {
            AttackIsBool = kind is Monster.Type.Clown or Monster.Type.GnomeRed1 or Monster.Type.GnomeRed2 or Monster.Type.GnomeRed3,
            FallIsBool = gnome,
            HidingPoses = kind == Monster.Type.Clown,
        });
        // The eyes glow as they do while a monster hunts.
        figure.SeekEyes.GameObject.SetActive(kind != Monster.Type.Wendle);
        var projector = new GameObject(kind + " Shadow").AddComponent<ShadowProjector>();
        projector.DrawTarget = root.Transform;
        projector.Opacity = 0.75f;
        if (MonsterShadower.Aim(projector.Transform, root.Transform, LampPosition, figure.Height, out var far))
        {
            projector.NearClipPlane = MonsterShadower.NearClip;
            projector.FarClipPlane = far;
        }
        return projector;
    }

    private static void Block(string name, Vector3 center, Vector3 size, Material material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }
}
