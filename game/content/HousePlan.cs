using System.Numerics;
using Velta.Game.Monsters;

namespace Velta.Game.Content;

/// <summary>
/// The house as authored data: floors, rooms, the player's and the monsters' nodes, doors, switches,
/// props, burned books, collectibles, lights and furniture. <see cref="HouseBuilder"/> expands it into
/// the gameplay scene. Positions are in metres; a 2-value position is (x, z) on its floor.
/// </summary>
[Serializable]
public sealed class HousePlan
{
    /// <summary>Where the house root stands: run noises are heard from here.</summary>
    public Vector3 center;

    public List<FloorPlan> floors = [];

    public List<RoomPlan> rooms = [];

    public List<PlayerNodePlan> playerNodes = [];

    public List<MonsterNodePlan> monsterNodes = [];

    public List<DoorPlan> doors = [];

    /// <summary>Doorways without a door: wall gaps on one floor.</summary>
    public List<OpeningPlan> openings = [];

    public List<SwitchPlan> switches = [];

    public List<PropPlan> props = [];

    public List<BurnedBookPlan> burnedBooks = [];

    public List<CollectiblePlan> collectibles = [];

    /// <summary>The tutorial's typewriter ("TypewriterMaster"); absent when null.</summary>
    public TypewriterPlan? typewriter;
}

[Serializable]
public sealed class TypewriterPlan
{
    public string room = "";

    public Vector2 at;

    /// <summary>Height of the desk top it stands on.</summary>
    public float y = 0.76f;

    public float turn;
}

[Serializable]
public sealed class FloorPlan
{
    public string name = "";

    /// <summary>Height of the floor boards.</summary>
    public float level;

    /// <summary>Ceiling height above the boards.</summary>
    public float height = 2.7f;

    /// <summary>Direction the moonlight shines on this floor, as Euler angles in degrees.</summary>
    public Vector3 moonAngles = new(35f, 30f, 0f);

    public List<PortalPlan> portals = [];
}

[Serializable]
public sealed class PortalPlan
{
    /// <summary>The other floor.</summary>
    public string to = "";

    /// <summary>Entrance monster node on this floor.</summary>
    public string from = "";

    /// <summary>Arrival monster node on the other floor.</summary>
    public string teleportTo = "";
}

[Serializable]
public sealed class RoomPlan
{
    public string name = "";

    public string floor = "";

    /// <summary>Corner of the room's rectangle with the smallest x and z.</summary>
    public Vector2 min;

    public Vector2 max;

    public List<int> nightsToStartLit = [];

    public string ambientLitLoop = "";

    public string ambientDarkLoop = "";

    public string turnOnSound = "";

    /// <summary>Rooms sharing this room's light; listed on both sides.</summary>
    public List<string> compositeRooms = [];

    /// <summary>Player node to restart at after a scare; empty keeps the current node.</summary>
    public string safeNode = "";

    /// <summary>Name of the room's ambience emitter under the house audio; "Emit_" + name when empty.</summary>
    public string emitter = "";

    /// <summary>Material names for the walls, the floor and the ceiling.</summary>
    public string wallMaterial = "plaster";

    public string floorMaterial = "boards";

    public string ceilingMaterial = "ceiling";

    /// <summary>Walls drawn on the sound occlusion layer with a damping occluder (values "north", "south", "east", "west").</summary>
    public List<string> soundWalls = [];

    /// <summary>Walls left out: where a room opens fully into its neighbour.</summary>
    public List<string> openSides = [];

    /// <summary>Lights of the lit version; the dark version gets a dim moonlit one.</summary>
    public List<LightPlan> lights = [];

    public List<WindowPlan> windows = [];

    public List<FurniturePlan> furniture = [];

    /// <summary>Named empty objects in the lit version that code finds by name (e.g. "X_KitchenSink").</summary>
    public List<AnchorPlan> anchors = [];
}

[Serializable]
public sealed class AnchorPlan
{
    public string name = "";

    public Vector2 at;

    public float y;
}

[Serializable]
public sealed class LightPlan
{
    public string name = "";

    /// <summary>Position (x, height above the floor, z).</summary>
    public Vector3 at;

    public Vector3 color = new(1f, 0.78f, 0.55f);

    public float intensity = 3f;

    public float range = 5f;

    /// <summary>A lamp stand with a glowing shade is drawn under the light ("none", "floor", "table", "ceiling", "fire").</summary>
    public string fixture = "ceiling";
}

[Serializable]
public sealed class WindowPlan
{
    /// <summary>A point on one of the room's outer walls.</summary>
    public Vector2 at;

    /// <summary>Height of the window's centre above the floor.</summary>
    public float sill = 1.5f;
}

[Serializable]
public sealed class FurniturePlan
{
    /// <summary>One of the kinds of <see cref="FurnitureKinds"/>.</summary>
    public string kind = "";

    public Vector2 at;

    /// <summary>Height above the floor (for things standing on other things).</summary>
    public float y;

    /// <summary>Turn about the vertical in degrees; 0 faces -z (the front looks south).</summary>
    public float turn;

    /// <summary>Size for the kinds that take one (rug, box, counter, stairs); zero keeps the kind's own.</summary>
    public Vector3 size;

    /// <summary>Hiding furniture: its collider is on the hiding layer, out of the look rays' way.</summary>
    public bool hiding;

    /// <summary>Material override for the main body; empty keeps the kind's own.</summary>
    public string material = "";
}

[Serializable]
public sealed class PlayerNodePlan
{
    public string name = "";

    public string room = "";

    public Vector2 at;

    /// <summary>The floor whose level the position stands on, when it is not the room's (a node kept in a room below, at the top of its stairs).</summary>
    public string standsOn = "";

    /// <summary>Eye height above the floor (1.6 standing, 1.0 crouched, 0.45 under a bed).</summary>
    public float eye = 1.6f;

    /// <summary>Heading the view takes on arrival, degrees about the vertical; 0 looks toward +z.</summary>
    public float facing;

    /// <summary>Degrees the view looks down from level: a node at the top of stairs looks down them.</summary>
    public float pitch;

    /// <summary>Look targets usable from here: player node names, or prop, switch, door, book or collectible names.</summary>
    public List<string> adjacent = [];

    public List<string> runNodes = [];

    /// <summary>Rooms drawn from here; the node's own room is always added.</summary>
    public List<string> visibleRooms = [];

    public string teleportNode = "";

    public bool hidingPlace;

    /// <summary>"DOWN", "LEFT", "UP" or "RIGHT".</summary>
    public string hideDirection = "DOWN";

    public bool blink;

    public string enterSound = "";

    public string exitSound = "";

    /// <summary>Empty keeps the default footsteps.</summary>
    public string moveSound = "";

    /// <summary>Child object names (e.g. "ResetFromDeath") placed at the node.</summary>
    public List<string> markers = [];
}

[Serializable]
public sealed class MonsterNodePlan
{
    public string name = "";

    public string room = "";

    public Vector2 at;

    public bool seekNode;

    public bool notSpawnNode;

    /// <summary>"None", "BedLeft", "BedRight", "Cabinet" or "Crouch".</summary>
    public string hidingType = "None";

    /// <summary>Monster kinds allowed here (names of <see cref="Monster.Type"/>); empty allows all.</summary>
    public List<string> monstersAllowed = [];

    public string animInput = "";

    public float idleTime = -1f;

    /// <summary>Light switches a monster can flip from here.</summary>
    public List<string> actionNodes = [];

    /// <summary>Edges in order; the order decides ties.</summary>
    public List<EdgePlan> edges = [];
}

[Serializable]
public sealed class EdgePlan
{
    public string to = "";

    public bool patrol;
}

[Serializable]
public sealed class DoorPlan
{
    public string name = "";

    /// <summary>The room the door object is kept under.</summary>
    public string room = "";

    /// <summary>The two monster nodes whose edges pass through the door.</summary>
    public List<string> between = [];

    /// <summary>Centre of the doorway on the wall line.</summary>
    public Vector2 at;

    public List<int> startsOpenNights = [];

    public List<int> playerLockedNights = [];

    public List<int> monsterLockedNights = [];

    public string keyName = "";

    public string lockedSound = "fx_door_locked";

    public string openSound = "fx_door_open";

    public string closeSound = "fx_door_close";
}

[Serializable]
public sealed class OpeningPlan
{
    public string floor = "";

    public Vector2 at;

    public float width = 1.2f;
}

[Serializable]
public sealed class SwitchPlan
{
    public string name = "";

    /// <summary>The room the switch is kept under (where it hangs).</summary>
    public string room = "";

    /// <summary>The room whose light it switches; the holding room when empty.</summary>
    public string controls = "";

    public Vector2 at;

    public float y = 1.2f;

    public float turn;

    public string flipSound = "fx_light_switch";
}

[Serializable]
public sealed class PropPlan
{
    public string name = "";

    public string room = "";

    /// <summary>What is drawn: "drawer", "fireplace", "chair", "vase" or "box".</summary>
    public string kind = "box";

    public Vector2 at;

    public float y;

    public float turn;

    public string animBoolInput = "";

    public string animTriggerInput = "";

    public string moveSound = "";

    public float expirationTime;

    /// <summary>Loudness of the noise the move makes (0 for none).</summary>
    public float noise;
}

[Serializable]
public sealed class BurnedBookPlan
{
    public string name = "";

    public string room = "";

    public Vector2 at;

    public float y = 0.8f;

    /// <summary>The monster kind the book describes (a <see cref="Monster.Type"/> name).</summary>
    public string monster = "";

    public string vo = "";

    public List<int> nights = [];
}

[Serializable]
public sealed class CollectiblePlan
{
    public string name = "";

    /// <summary>"page", "ink", "book", "study key", "cellar key", ...</summary>
    public string type = "page";

    public string room = "";

    public Vector2 at;

    public float y = 1f;

    public List<int> activeNights = [];

    /// <summary>Hidden at every night start, even on its nights: other code shows it (a page a gnome drops).</summary>
    public bool startOff;

    public float timeToCollect = 1f;

    public string sfx = "fx_page_lift";
}
