using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Content;

/// <summary>What a build made: the scene's root objects and the parts that tests, the tour and the app look up.</summary>
public sealed class HouseScene
{
    public required GameObject HouseRoot { get; init; }

    public required GameObject ArtRoot { get; init; }

    public required GameObject AudioRoot { get; init; }

    public required GameObject CollectiblesRoot { get; init; }

    public required GameObject ActionsRoot { get; init; }

    public GameObject? RigRoot { get; init; }

    public required House House { get; init; }

    public required PlayerNodeController Players { get; init; }

    public required MonsterNodeController Graph { get; init; }

    public required ArtHouse Art { get; init; }

    public required HouseAudio Audio { get; init; }

    public CameraController? Rig { get; init; }

    public Camera? MainCamera { get; init; }

    public Dictionary<string, Floor> Floors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Room> Rooms { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, PlayerNode> PlayerNodes { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, MonsterNode> MonsterNodes { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Door> Doors { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Collectible> Collectibles { get; } = new(StringComparer.Ordinal);

    /// <summary>Every look target by its object name: nodes and interactables.</summary>
    public Dictionary<string, LookyLoo> Targets { get; } = new(StringComparer.Ordinal);

    /// <summary>The plan the house was built from (the HUD's page map draws its rooms).</summary>
    public HousePlan? Plan { get; init; }

    /// <summary>Renderers made for the static scenery of the art rooms (both versions).</summary>
    public int SceneryRenderers { get; internal set; }

    /// <summary>The root objects in the order they were made.</summary>
    public IReadOnlyList<GameObject> Roots =>
        RigRoot is null ? [HouseRoot, ArtRoot, AudioRoot, CollectiblesRoot, ActionsRoot] : [HouseRoot, ArtRoot, AudioRoot, CollectiblesRoot, ActionsRoot, RigRoot];

    /// <summary>Lights every room (the tour's view of the house).</summary>
    public void LightAll()
    {
        foreach (var room in Rooms.Values)
        {
            room.SetLight(true, false);
        }
    }
}
