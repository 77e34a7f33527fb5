using System.Numerics;
using Velta.Engine;
using Velta.Game;

namespace Velta.Bench;

/// <summary>
/// A night's frame at the house's busiest player node, held still so every frame draws the same picture: night 3
/// in play in the gameplay scene as the game builds it (its HUD, its camera with bloom, the HUD camera), every room
/// lit, the player at P_Hall looking into the hall, the night's four monsters standing frozen in view with their
/// projected shadows, and the interactables' outlines. Game time is stopped once the view is set, so the picture is
/// the same in every run; only unscaled effects (the outlines' flashing) move, with the host's manual clock.
/// The benchmark and the window test that holds the picture share this scene.
/// </summary>
public sealed class NightView : IDisposable
{
    public const string NodeName = "P_Hall";

    private readonly NightThreeScene _night;

    public NightView()
    {
        _night = new NightThreeScene(captureLog: false);
        Host.Input.Resize(1280, 720);
        _night.CloseIntroduction();
        _night.SpawnNightMonsters();
        Host.RunFrames(2);
        var house = _night.House;
        house.LightAll();
        Node = house.PlayerNodes[NodeName];
        house.Players.TeleportToNode(Node);
        Host.RunFrames(2);
        Camera = house.MainCamera!;
        // Each monster stands still on the hall floor in front of the view, turned to the player.
        var eye = Camera.Transform.Position;
        var forward = Camera.Transform.Forward;
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var side = Vector3.Cross(MathX.Up, flat);
        var floor = Node.Transform.Position.Y;
        var slot = 0;
        foreach (var kind in NightThreeScene.NightMonsters)
        {
            if (Monster.GetMonster(kind) is not { } m)
            {
                continue;
            }
            m.Enabled = false;
            m.GameObject.SetActive(true);
            var at = eye + (flat * (3.2f + slot)) + (side * ((slot % 2 == 0 ? -1f : 1f) * (0.7f + 0.4f * slot)));
            m.Transform.Position = new Vector3(at.X, floor, at.Z);
            m.Transform.Rotation = MathX.LookRotation(-flat);
            slot++;
        }
        Time.TimeScale = 0f;
        Host.RunFrames(3);
    }

    public HeadlessHost Host => _night.Host;

    public PlayerNode Node { get; }

    /// <summary>The rig's scene camera (bloom on it), drawn with the HUD camera after it.</summary>
    public Camera Camera { get; }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _night.Dispose();
    }
}
