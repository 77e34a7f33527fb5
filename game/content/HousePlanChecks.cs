/*
 * Runs a fixed chain of validators over one plan, through a Context whose lookup tables are built
 * by its first step. Names fills the tables and the later steps resolve references through them.
 * Rooms proves each room's floor, PlayerNodes the player links, and MonsterNodes the rooms and
 * edges of the monster graph, so the portal, door and graph steps can index the tables without
 * testing again. Small helpers at the end of Context each test one kind of value and throw through
 * Fail. The Context only reads the plan.
 */
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Content;

/// <summary>
/// The load-time checks of a house plan, run before anything is built: every name resolves, portals go
/// both ways, doors sit on edges, collectibles have nights, sounds exist, each floor's graph is connected
/// and every player node reaches every other. The first fault throws with the file, the object and the reason.
/// </summary>
public static partial class HousePlanChecks
{
    /// <summary>
    /// Highest night number a plan may use. Nights count from 0, so 0 and 6 are both valid and 7 is
    /// not.
    /// </summary>
    public const int LastNight = 6;

    /// <summary>
    /// These word lists are matched exactly, case included: "North" is not a side and "down" is not
    /// a hide direction.
    /// </summary>
    private static readonly string[] s_sides = ["north", "south", "east", "west"];
    private static readonly string[] s_hideDirections = ["DOWN", "LEFT", "UP", "RIGHT"];
    private static readonly string[] s_fixtures = ["none", "floor", "table", "ceiling", "fire"];
    private static readonly HouseMaterials s_materials = new();

    /// <summary>
    /// Throws ArgumentNullException for a null plan or sound set, and HousePlanException for a
    /// faulty plan. The file name is not opened here; it only labels the errors. The call order
    /// matters: Names comes first because it fills the tables, and a step that follows links runs
    /// after the step that proves those links exist. Moving GraphConnected before MonsterNodes, for
    /// example, would turn a mistyped edge into a bare KeyNotFoundException.
    /// </summary>
    public static void Check(HousePlan plan, string file, IReadOnlySet<string> soundGroups)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(soundGroups);
        var c = new Context(plan, file, soundGroups);
        c.Names();
        Range(plan, file);
        c.Floors();
        c.Rooms();
        c.PlayerNodes();
        c.MonsterNodes();
        c.Portals();
        c.Doors();
        c.Interactables();
        c.GraphConnected();
        c.PlayerReach();
        HousePlanGeometryChecks.Check(plan, file);
    }

    /// <summary>
    /// Holds the tables for one check of one plan, so a fresh one is made on each call to Check.
    /// Keys compare ordinally: "Hall" and "hall" are two different names.
    /// </summary>
    private sealed class Context(HousePlan plan, string file, IReadOnlySet<string> sounds)
    {
        private readonly Dictionary<string, FloorPlan> _floors = new(StringComparer.Ordinal);
        private readonly Dictionary<string, RoomPlan> _rooms = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PlayerNodePlan> _players = new(StringComparer.Ordinal);
        private readonly Dictionary<string, MonsterNodePlan> _monsters = new(StringComparer.Ordinal);
        /// <summary>
        /// Names a player node may list as adjacent: player nodes, doors, switches, props, burned
        /// books, collectibles and the typewriter. Monster nodes stay out of it, so they cannot be
        /// looked at.
        /// </summary>
        private readonly HashSet<string> _targets = new(StringComparer.Ordinal);
        /// <summary>
        /// A subset of the targets, kept apart because a monster's action nodes may name nothing
        /// but switches.
        /// </summary>
        private readonly HashSet<string> _switches = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which
        /// lets the compiler see that the path ends and that out variables are assigned after the
        /// test.
        /// </summary>
        private HousePlanException Fail(string obj, string reason) => new(file, obj, reason);

        /// <summary>
        /// Registers names and rejects blank or repeated ones. Floors and rooms each have their own
        /// name space, so a room may share its name with a floor or a door. Player nodes, monster
        /// nodes and the interactable objects share one: a door called like a monster node is a
        /// duplicate.
        /// </summary>
        public void Names()
        {
            if (plan.floors.Count == 0)
            {
                throw Fail("floors", "the house has no floor");
            }
            foreach (var f in plan.floors)
            {
                Named(f.name, "floor");
                if (!_floors.TryAdd(f.name, f))
                {
                    throw Fail(f.name, "duplicate floor name");
                }
            }
            foreach (var r in plan.rooms)
            {
                Named(r.name, "room");
                if (!_rooms.TryAdd(r.name, r))
                {
                    throw Fail(r.name, "duplicate room name");
                }
            }
            foreach (var n in plan.playerNodes)
            {
                Named(n.name, "player node");
                if (!_players.TryAdd(n.name, n) || !_targets.Add(n.name))
                {
                    throw Fail(n.name, "duplicate object name");
                }
            }
            foreach (var n in plan.monsterNodes)
            {
                Named(n.name, "monster node");
                // Monster nodes are compared with the targets but not added to them. At this point
                // the targets hold just the player nodes; clashes with doors, switches and the
                // rest are caught later in Target, which looks back at the monster table. That is
                // why this loop must run before the loops that call Target.
                if (!_monsters.TryAdd(n.name, n) || _targets.Contains(n.name))
                {
                    throw Fail(n.name, "duplicate object name");
                }
            }
            foreach (var d in plan.doors)
            {
                Target(d.name, "door");
            }
            foreach (var s in plan.switches)
            {
                Target(s.name, "switch");
                _switches.Add(s.name);
            }
            foreach (var p in plan.props)
            {
                Target(p.name, "prop");
            }
            foreach (var b in plan.burnedBooks)
            {
                Target(b.name, "burned book");
            }
            foreach (var k in plan.collectibles)
            {
                Target(k.name, "collectible");
            }
            if (plan.typewriter is not null)
            {
                // The typewriter has no name field in the plan. Reserving its fixed name here
                // stops another object from taking it and lets player nodes list it as adjacent.
                Target(HouseConstruction.TypewriterName, "typewriter");
            }
        }

        public void Floors()
        {
            foreach (var f in plan.floors)
            {
                // The limit itself fails: a height of 0.5 is rejected, 0.51 passes.
                if (!(f.height > 0.5f))
                {
                    throw Fail(f.name, "ceiling height " + f.height + " is not above 0.5 m");
                }
            }
        }

        /// <summary>
        /// Checks each room's own values and its links to floors, other rooms and player nodes.
        /// Once it has passed, the floor name of any room in the table is a known floor, which
        /// FloorOf's callers depend on.
        /// </summary>
        public void Rooms()
        {
            foreach (var r in plan.rooms)
            {
                if (!_floors.ContainsKey(r.floor))
                {
                    throw Fail(r.name, "unknown floor '" + r.floor + "'");
                }
                // Each side must be longer than 0.5 m, and the Y of these vectors is the plan's z.
                // With min (0, 0), max (4, 0.5) fails because 0.5 is not greater than 0.5. Swapped
                // corners fail as well, since max is then below min.
                if (!(r.max.X > r.min.X + 0.5f && r.max.Y > r.min.Y + 0.5f))
                {
                    throw Fail(r.name, "the rectangle min " + r.min + " max " + r.max + " is empty");
                }
                Nights(r.name, "nightsToStartLit", r.nightsToStartLit, allowEmpty: true);
                Sound(r.name, "ambientLitLoop", r.ambientLitLoop);
                Sound(r.name, "ambientDarkLoop", r.ambientDarkLoop);
                Sound(r.name, "turnOnSound", r.turnOnSound);
                foreach (var other in r.compositeRooms)
                {
                    if (!_rooms.TryGetValue(other, out var o))
                    {
                        throw Fail(r.name, "unknown composite room '" + other + "'");
                    }
                    // Sharing a light must be stated by both rooms. If the kitchen lists the
                    // pantry but the pantry does not list the kitchen, the kitchen is reported.
                    if (!o.compositeRooms.Contains(r.name))
                    {
                        throw Fail(r.name, "composite room '" + other + "' does not list it back");
                    }
                }
                if (r.safeNode.Length > 0 && !_players.ContainsKey(r.safeNode))
                {
                    throw Fail(r.name, "unknown safe node '" + r.safeNode + "'");
                }
                foreach (var side in r.soundWalls)
                {
                    Side(r.name, side);
                }
                foreach (var side in r.openSides)
                {
                    Side(r.name, side);
                }
                Material(r.name, "wallMaterial", r.wallMaterial);
                Material(r.name, "floorMaterial", r.floorMaterial);
                Material(r.name, "ceilingMaterial", r.ceilingMaterial);
                foreach (var f in r.furniture)
                {
                    if (!FurnitureKinds.IsKnown(f.kind))
                    {
                        throw Fail(r.name, "unknown furniture kind '" + f.kind + "'");
                    }
                    // An empty material means the kind's own, so it must be skipped here: Material
                    // would look the empty name up like any other.
                    if (f.material.Length > 0)
                    {
                        Material(r.name, f.kind + " material", f.material);
                    }
                }
                foreach (var a in r.anchors)
                {
                    Named(a.name, "anchor");
                }
                foreach (var l in r.lights)
                {
                    if (Array.IndexOf(s_fixtures, l.fixture) < 0)
                    {
                        throw Fail(r.name, "light '" + l.name + "' has unknown fixture '" + l.fixture + "'");
                    }
                    // A light with such a name would be authored as lit and then go dark in play,
                    // so the name is refused at load.
                    if (LightNames.IsSwitchedOffAtRunTime(l.name))
                    {
                        throw Fail(r.name, "light '" + l.name + "' has a name that is switched off at run time");
                    }
                }
            }
        }

        /// <summary>
        /// Resolves the links of each player node. PlayerReach later indexes the player table with
        /// teleport and run nodes directly, so both must be proved here first.
        /// </summary>
        public void PlayerNodes()
        {
            foreach (var n in plan.playerNodes)
            {
                InRoom(n.name, n.room);
                if (n.standsOn.Length > 0 && !_floors.ContainsKey(n.standsOn))
                {
                    throw Fail(n.name, "stands on unknown floor '" + n.standsOn + "'");
                }
                foreach (var t in n.adjacent)
                {
                    // A target may be any interactable object, while run nodes and the teleport
                    // node below must be player nodes, because the player moves to them.
                    if (!_targets.Contains(t))
                    {
                        throw Fail(n.name, "unknown adjacent target '" + t + "'");
                    }
                    if (t == n.name)
                    {
                        throw Fail(n.name, "lists itself as adjacent");
                    }
                }
                foreach (var t in n.runNodes)
                {
                    if (!_players.ContainsKey(t))
                    {
                        throw Fail(n.name, "unknown run node '" + t + "'");
                    }
                }
                foreach (var r in n.visibleRooms)
                {
                    if (!_rooms.ContainsKey(r))
                    {
                        throw Fail(n.name, "unknown visible room '" + r + "'");
                    }
                }
                if (n.teleportNode.Length > 0 && !_players.ContainsKey(n.teleportNode))
                {
                    throw Fail(n.name, "unknown teleport node '" + n.teleportNode + "'");
                }
                if (Array.IndexOf(s_hideDirections, n.hideDirection) < 0)
                {
                    throw Fail(n.name, "hide direction '" + n.hideDirection + "' is not DOWN, LEFT, UP or RIGHT");
                }
                Sound(n.name, "enterSound", n.enterSound);
                Sound(n.name, "exitSound", n.exitSound);
                Sound(n.name, "moveSound", n.moveSound);
            }
        }

        public void MonsterNodes()
        {
            // A pass of its own, because the edge test below asks for the floor of the node at the
            // far end. That node may come later in the list, and FloorOf would throw on its
            // unknown room before InRoom could report it properly.
            foreach (var n in plan.monsterNodes)
            {
                InRoom(n.name, n.room);
            }
            foreach (var n in plan.monsterNodes)
            {
                // Enum.TryParse also accepts numbers, so "2" would pass as a hiding type; the int
                // test rejects it. The match is case-sensitive: "BedLeft" passes, "bedleft" does
                // not. Monster kinds are tested the same way here and for burned books.
                if (!Enum.TryParse<MonsterNode.HidingType>(n.hidingType, false, out _) || int.TryParse(n.hidingType, out _))
                {
                    throw Fail(n.name, "unknown hiding type '" + n.hidingType + "'");
                }
                foreach (var k in n.monstersAllowed)
                {
                    if (!Enum.TryParse<Monster.Type>(k, false, out _) || int.TryParse(k, out _))
                    {
                        throw Fail(n.name, "unknown monster kind '" + k + "'");
                    }
                }
                foreach (var a in n.actionNodes)
                {
                    if (!_switches.Contains(a))
                    {
                        throw Fail(n.name, "action node '" + a + "' is not a light switch");
                    }
                }
                var floor = FloorOf(n.room);
                foreach (var e in n.edges)
                {
                    if (!_monsters.TryGetValue(e.to, out var to))
                    {
                        throw Fail(n.name, "edge to unknown node '" + e.to + "'");
                    }
                    if (e.to == n.name)
                    {
                        throw Fail(n.name, "edge to itself");
                    }
                    // GraphConnected searches floor by floor and relies on this: following edges
                    // never leaves the floor it started on.
                    if (FloorOf(to.room) != floor)
                    {
                        throw Fail(n.name, "edge to '" + e.to + "' on another floor; floors are joined by portals");
                    }
                }
            }
        }

        public void Portals()
        {
            foreach (var f in plan.floors)
            {
                foreach (var p in f.portals)
                {
                    var obj = f.name + " portal to " + p.to;
                    // Covers a missing floor and a portal that leads back to its own floor, both
                    // under the same message.
                    if (!_floors.TryGetValue(p.to, out var other) || p.to == f.name)
                    {
                        throw Fail(obj, "unknown floor '" + p.to + "'");
                    }
                    // The entrance must lie on the portal's own floor and the arrival on the other
                    // one. FloorOf is usable here because MonsterNodes has already proved the room
                    // of each monster node.
                    if (!_monsters.TryGetValue(p.from, out var from) || FloorOf(from.room) != f.name)
                    {
                        throw Fail(obj, "entrance '" + p.from + "' is not a monster node of floor " + f.name);
                    }
                    if (!_monsters.TryGetValue(p.teleportTo, out var arrival) || FloorOf(arrival.room) != p.to)
                    {
                        throw Fail(obj, "arrival '" + p.teleportTo + "' is not a monster node of floor " + p.to);
                    }
                    // The way back is matched by floor name alone. The returning portal may use
                    // other entrance and arrival nodes than this one.
                    if (!other.portals.Exists(b => b.to == f.name))
                    {
                        throw Fail(obj, "one-sided portal: " + p.to + " has no portal back to " + f.name);
                    }
                }
            }
        }

        public void Doors()
        {
            foreach (var d in plan.doors)
            {
                InRoom(d.name, d.room);
                // The count is tested first so that the two index reads cannot run past the end of
                // a short list.
                if (d.between.Count != 2 || !_monsters.TryGetValue(d.between[0], out var a) || !_monsters.TryGetValue(d.between[1], out var b))
                {
                    throw Fail(d.name, "door on no edge: 'between' must name two monster nodes");
                }
                // An edge in one direction is enough, since the missing reverse edge is added at
                // build. A door between A and B passes if A lists B, if B lists A, or both.
                if (!a.edges.Exists(e => e.to == b.name) && !b.edges.Exists(e => e.to == a.name))
                {
                    throw Fail(d.name, "door on no edge: no edge joins " + a.name + " and " + b.name);
                }
                Nights(d.name, "startsOpenNights", d.startsOpenNights, allowEmpty: true);
                Nights(d.name, "playerLockedNights", d.playerLockedNights, allowEmpty: true);
                Nights(d.name, "monsterLockedNights", d.monsterLockedNights, allowEmpty: true);
                Sound(d.name, "lockedSound", d.lockedSound);
                Sound(d.name, "openSound", d.openSound);
                Sound(d.name, "closeSound", d.closeSound);
            }
            foreach (var o in plan.openings)
            {
                if (!_floors.ContainsKey(o.floor))
                {
                    // Openings have no name, so the position stands in for one in the message.
                    throw Fail("opening at " + o.at, "unknown floor '" + o.floor + "'");
                }
            }
        }

        public void Interactables()
        {
            foreach (var s in plan.switches)
            {
                InRoom(s.name, s.room);
                // Empty means the switch works the room it hangs in, which InRoom has just proved.
                if (s.controls.Length > 0 && !_rooms.ContainsKey(s.controls))
                {
                    throw Fail(s.name, "switches unknown room '" + s.controls + "'");
                }
                Sound(s.name, "flipSound", s.flipSound);
            }
            foreach (var p in plan.props)
            {
                InRoom(p.name, p.room);
                // One of the two inputs is enough; a prop with neither would have no animation to
                // drive when used.
                if (p.animBoolInput.Length == 0 && p.animTriggerInput.Length == 0)
                {
                    throw Fail(p.name, "a prop needs animBoolInput or animTriggerInput");
                }
                Sound(p.name, "moveSound", p.moveSound);
            }
            foreach (var b in plan.burnedBooks)
            {
                InRoom(b.name, b.room);
                if (!Enum.TryParse<Monster.Type>(b.monster, false, out _) || int.TryParse(b.monster, out _))
                {
                    throw Fail(b.name, "unknown monster kind '" + b.monster + "'");
                }
                // A book or collectible with no nights would never appear, so an empty list is a
                // fault here, while rooms and doors may leave theirs empty.
                Nights(b.name, "nights", b.nights, allowEmpty: false);
                Sound(b.name, "vo", b.vo);
            }
            if (plan.typewriter is { } tw)
            {
                InRoom(HouseConstruction.TypewriterName, tw.room);
            }
            foreach (var k in plan.collectibles)
            {
                InRoom(k.name, k.room);
                if (string.IsNullOrWhiteSpace(k.type))
                {
                    throw Fail(k.name, "collectible has no type");
                }
                Nights(k.name, "activeNights", k.activeNights, allowEmpty: false);
                Sound(k.name, "sfx", k.sfx);
            }
        }

        /// <summary>Each floor's graph, taken without direction (missing reverse edges are added at build), is one piece.</summary>
        public void GraphConnected()
        {
            // Each edge is entered at both ends: an edge from A to B puts B in A's list and A in
            // B's. Lists are made for all nodes first so that the far end is found whatever the
            // node order. An edge authored in both directions gives repeated entries, which Reach
            // ignores.
            var adjacency = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var n in plan.monsterNodes)
            {
                adjacency[n.name] = [];
            }
            foreach (var n in plan.monsterNodes)
            {
                foreach (var e in n.edges)
                {
                    adjacency[n.name].Add(e.to);
                    adjacency[e.to].Add(n.name);
                }
            }
            foreach (var f in plan.floors)
            {
                var onFloor = plan.monsterNodes.FindAll(n => FloorOf(n.room) == f.name);
                // A floor without monster nodes is valid and has no graph to test.
                if (onFloor.Count == 0)
                {
                    continue;
                }
                // One search per floor is enough because the links run both ways: whatever the
                // first node reaches can also reach it. With edges A-B and C-D, the search from A
                // finds A and B, and C is reported.
                var seen = Reach(onFloor[0].name, name => adjacency[name]);
                foreach (var n in onFloor)
                {
                    if (!seen.Contains(n.name))
                    {
                        throw Fail(n.name, "not connected to " + onFloor[0].name + " in the graph of floor " + f.name);
                    }
                }
            }
        }

        /// <summary>Walking to adjacent player nodes, running and taking stairs, every node reaches every other.</summary>
        public void PlayerReach()
        {
            if (plan.playerNodes.Count == 0)
            {
                return;
            }
            // Gives the player nodes one step away from a node. Links count only in the direction
            // they are written, unlike the monster graph.
            IEnumerable<string> Next(string name)
            {
                var n = _players[name];
                if (n.teleportNode.Length > 0)
                {
                    // Arriving here continues at once: the only way on is the teleport.
                    yield return n.teleportNode;
                    yield break;
                }
                foreach (var t in n.adjacent)
                {
                    // The adjacent list also holds doors, props and other things to look at, which
                    // are not places to walk to.
                    if (_players.ContainsKey(t))
                    {
                        yield return t;
                    }
                }
                foreach (var t in n.runNodes)
                {
                    yield return t;
                }
            }
            // Links are one-way, so a search from one start would not prove the way back; each
            // node has to be a start. If A lists B but B lists nothing, the search from A succeeds
            // and the one from B reports A.
            foreach (var start in plan.playerNodes)
            {
                var seen = Reach(start.name, Next);
                foreach (var n in plan.playerNodes)
                {
                    if (!seen.Contains(n.name))
                    {
                        throw Fail(n.name, "cannot be reached from player node " + start.name);
                    }
                }
            }
        }

        /// <summary>
        /// Breadth-first search that returns the start and whatever can be reached from it. A name
        /// is queued only when first seen, so loops in the graph end and each node is expanded
        /// once.
        /// </summary>
        private static HashSet<string> Reach(string start, Func<string, IEnumerable<string>> next)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal) { start };
            var queue = new Queue<string>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                foreach (var m in next(queue.Dequeue()))
                {
                    if (seen.Add(m))
                    {
                        queue.Enqueue(m);
                    }
                }
            }
            return seen;
        }

        /// <summary>
        /// Throws KeyNotFoundException for an unknown room, so InRoom must have passed for the
        /// object first.
        /// </summary>
        private string FloorOf(string room) => _rooms[room].floor;

        /// <summary>
        /// The message tells a room left empty from one that is misspelt.
        /// </summary>
        private void InRoom(string obj, string room)
        {
            if (!_rooms.ContainsKey(room))
            {
                throw Fail(obj, room.Length == 0 ? "is outside any room (no room given)" : "is outside any room: unknown room '" + room + "'");
            }
        }

        private void Named(string name, string what)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                throw Fail(what, "a " + what + " has no name");
            }
        }

        /// <summary>
        /// Adds the name to the targets as it tests it, so call it once per object and only after
        /// the monster nodes are registered.
        /// </summary>
        private void Target(string name, string what)
        {
            Named(name, what);
            if (!_targets.Add(name) || _monsters.ContainsKey(name))
            {
                throw Fail(name, "duplicate object name");
            }
        }

        private void Side(string obj, string side)
        {
            if (Array.IndexOf(s_sides, side) < 0)
            {
                throw Fail(obj, "unknown wall side '" + side + "'");
            }
        }

        /// <summary>
        /// Accepts nights from 0 to LastNight, in any order and with repeats. With allowEmpty
        /// false, an empty list fails before the values are looked at.
        /// </summary>
        private void Nights(string obj, string field, List<int> nights, bool allowEmpty)
        {
            if (!allowEmpty && nights.Count == 0)
            {
                throw Fail(obj, field + " is empty: it would never appear");
            }
            foreach (var n in nights)
            {
                if (n < 0 || n > LastNight)
                {
                    throw Fail(obj, field + " holds night " + n + ", outside 0.." + LastNight);
                }
            }
        }

        private void Material(string obj, string field, string name)
        {
            if (!s_materials.Has(name))
            {
                throw Fail(obj, field + " names unknown material '" + name + "'");
            }
        }

        /// <summary>
        /// An empty name means no sound, or the default one, and passes. Other names must be in the
        /// given set or be excused by ContentSoundGroups.
        /// </summary>
        private void Sound(string obj, string field, string group)
        {
            if (group.Length > 0 && !ContentSoundGroups.HasOrExcused(sounds, group))
            {
                throw Fail(obj, field + " names missing sound group '" + group + "'");
            }
        }
    }
}
