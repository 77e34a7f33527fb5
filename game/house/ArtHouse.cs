using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Indexes the drawn art rooms by their object names; the design rooms pair with them by name.</summary>
public partial class ArtHouse : Behaviour
{
    public Dictionary<string, ArtRoom> rooms = new(StringComparer.Ordinal);

    /// <summary>Registers a room; a name already taken keeps its first room.</summary>
    public void SetRoom(string n, ArtRoom room)
    {
        if (!rooms.TryAdd(n, room))
        {
            Debug.LogError("Can't add art room with dupe name " + n, this);
        }
    }

    public ArtRoom? GetRoom(string n) => n is not null && rooms.TryGetValue(n, out var r) && IsAlive(r) ? r : null;
}
