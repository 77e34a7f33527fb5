using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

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

    // Where each monster stands in the hall (x, z on the ground floor), spread across its width.
    private static readonly Vector2[] s_stands = [new(1.3f, 5.6f), new(2.9f, 6.2f), new(1.5f, 8.2f), new(2.7f, 9.6f)];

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
        // The night's monsters stand still at the hall's nodes in front of the view, turned to the player, each with
        // its shadow from the hall's lamp.
        var eye = Camera.Transform.Position;
        var slot = 0;
        foreach (var kind in NightThreeScene.NightMonsters)
        {
            if (Monster.GetMonster(kind) is not { } m || slot >= s_stands.Length)
            {
                continue;
            }
            m.GameObject.SetActive(true);
            // The hall's node gives the monster its room, and so the hall's lamp for its shadow.
            var hallNode = house.MonsterNodes["G_HallMid"];
            m.Teleport(hallNode);
            m.Enabled = false;
            var stand = s_stands[slot++];
            m.Transform.Position = new Vector3(stand.X, m.Transform.Position.Y, stand.Y);
            var toEye = eye - m.Transform.Position;
            m.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(toEye.X, 0f, toEye.Z)));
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
