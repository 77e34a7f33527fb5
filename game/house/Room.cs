using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// A design room: the light state that the player, monsters and nights switch, shared with its composite
/// rooms, the ambience that follows it, and the placement queries of the monsters. The paired art room of
/// the same name draws it.
/// </summary>
public partial class Room : Behaviour
{
    public List<int> nightsToStartLit = [];

    public string audioHouseSourceObject = "";

    public string ambientLitLoop = "";

    public string ambientDarkLoop = "";

    public string turnOnSound = "";

    public List<Room> compositeRooms = [];

    public PlayerNode? safeNode;

    public ArtRoom? artRoom;

    public HouseAudio? houseAudio;

    public List<MonsterNode> monsterNodes = [];

    public bool Lit { get; private set; }

    protected override void Start()
    {
        // Art rooms register when they wake, so all of them are known by now.
        artRoom = Scenes.FindFirst<ArtHouse>()?.GetRoom(GameObject.Name);
        if (artRoom is null)
        {
            Debug.LogError("Design room can't find art room, make sure they are named exactly the same!", this);
        }
        houseAudio = HouseAudio.instance;
    }
}
