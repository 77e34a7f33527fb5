/*
 * Turns a house plan into a tree of engine objects and returns it as a HouseScene. Run indexes the
 * plan by name, makes the inactive roots, builds rooms before the nodes that hang under them, and
 * links nodes by name once they exist. It then activates the roots, copies the lookup tables into
 * the scene and checks the result with Verify. The dictionaries are the shared state: build steps
 * fill them and later steps resolve plan names through them, so the order of calls in Run matters.
 * If a step throws, CurrentObject tells what was being built and Abandon removes the roots.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Content;

/// <summary>One build of a checked plan: the design side. Roots stay inactive until everything is in place, then wake in order.</summary>
internal sealed partial class HouseConstruction(HousePlan plan, string file, HouseBuildOptions options)
{
    private readonly HouseMaterials _materials = new();
    /// <summary>
    /// Holds the roots in creation order, which is both the order Run activates them in and the
    /// list Abandon destroys.
    /// </summary>
    private readonly List<GameObject> _roots = [];
    /// <summary>
    /// Names are compared ordinally here and in the tables below, so "Hall" and "hall" are
    /// different keys. Entries are written through the indexer, so a repeated name replaces the
    /// earlier entry instead of throwing.
    /// </summary>
    private readonly Dictionary<string, FloorPlan> _floorPlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomPlan> _roomPlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Floor> _floors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlayerNode> _players = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MonsterNode> _monsters = new(StringComparer.Ordinal);
    /// <summary>
    /// Look targets by name. Each player node registers its LookyLoo here under its own name, and
    /// adjacent and action node names are resolved through this table rather than _players.
    /// </summary>
    private readonly Dictionary<string, LookyLoo> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Door> _doors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LightSwitch> _switches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Collectible> _collectibles = new(StringComparer.Ordinal);
    private int _sceneryRenderers;

    /// <summary>The object being made when something fails.</summary>
    public string CurrentObject { get; private set; } = "$";

    public HouseScene Run()
    {
        foreach (var f in plan.floors)
        {
            _floorPlans[f.name] = f;
        }
        foreach (var r in plan.rooms)
        {
            _roomPlans[r.name] = r;
        }

        // Roots wake in the order they are made: the art rooms register before the design rooms look for
        // them, and the rig exists before the player nodes ask for it.
        var artRoot = Root("ArtHouse", Vector3.Zero);
        var audioRoot = Root("HouseAudio", Vector3.Zero);
        var collectiblesRoot = Root("Collectibles", Vector3.Zero);
        var actionsRoot = Root("Actions", Vector3.Zero);
        // The rig is optional. Without it the scene's RigRoot, Rig and MainCamera are null. With
        // it, the root starts at the first player node's eye position, or at the plan's centre
        // when there are no player nodes.
        var rigRoot = options.BuildRig ? Root("CameraRig", plan.playerNodes.Count > 0 ? PlayerNodeStart() : plan.center) : null;
        var houseRoot = Root("House", plan.center);
        var art = artRoot.AddComponent<ArtHouse>();
        var audio = audioRoot.AddComponent<HouseAudio>();
        collectiblesRoot.AddComponent<CollectionManager>();

        var players = houseRoot.AddComponent<PlayerNodeController>();
        players.defaultWalkSpeed = 5f;
        players.walkSpeed = 5f;
        players.walkAcceleration = 5f;
        players.turnSpeedLinear = 0f;

        // Rooms come first because monster and player nodes are parented to them and take their
        // height from the room's floor. ConnectNodes has to wait until both kinds of node are in
        // the tables.
        BuildFloorsAndRooms(houseRoot);
        BuildMonsterNodes();
        BuildPlayerNodes();
        BuildDoors();
        BuildSwitches();
        BuildProps();
        BuildBurnedBooks();
        BuildTypewriter();
        BuildCollectibles(collectiblesRoot);
        ConnectNodes();
        ConnectDoorChecks();
        BuildEmitters(audioRoot);
        foreach (var r in plan.rooms)
        {
            CurrentObject = r.name;
            BuildArtRoom(artRoot, r);
        }
        CurrentObject = "$";

        AddActions(actionsRoot);
        var house = houseRoot.AddComponent<House>();
        // Verify later searches upwards from each monster node for this component, so it must sit
        // on the house root, above the floors and rooms.
        var graph = houseRoot.AddComponent<MonsterNodeController>();
        AddNodeManager(houseRoot);
        var rig = rigRoot is null ? null : BuildRig(rigRoot, players);

        // In a loaded scene the roots wake when it activates; built into a live one they wake here, the same way.
        foreach (var r in _roots)
        {
            r.SetActive(true);
        }
        SetupEnvironment();

        var scene = new HouseScene
        {
            HouseRoot = houseRoot,
            ArtRoot = artRoot,
            AudioRoot = audioRoot,
            CollectiblesRoot = collectiblesRoot,
            ActionsRoot = actionsRoot,
            RigRoot = rig?.Root,
            House = house,
            Players = players,
            Graph = graph,
            Art = art,
            Audio = audio,
            Rig = rig?.Controller,
            MainCamera = rig?.Camera,
            SceneryRenderers = _sceneryRenderers,
            Plan = plan,
        };
        // The scene gets its own dictionaries with the same objects in them, so adding or removing
        // entries there leaves this builder's tables alone.
        Copy(_floors, scene.Floors);
        Copy(_rooms, scene.Rooms);
        Copy(_players, scene.PlayerNodes);
        Copy(_monsters, scene.MonsterNodes);
        Copy(_doors, scene.Doors);
        Copy(_collectibles, scene.Collectibles);
        Copy(_targets, scene.Targets);
        // Runs after the roots are awake, so a failure here leaves a live house behind until
        // Abandon is called.
        Verify(scene);
        return scene;
    }

    /// <summary>Removes every root made so far: a failed build leaves no half-built house behind.</summary>
    public void Abandon()
    {
        foreach (var r in _roots)
        {
            // A root may already have been destroyed elsewhere, so only live ones are destroyed.
            // Clearing the list afterwards makes a second call do nothing.
            if (EngineObject.IsAlive(r))
            {
                EngineObject.Destroy(r);
            }
        }
        _roots.Clear();
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        foreach (var (k, v) in from)
        {
            to[k] = v;
        }
    }

    private GameObject Root(string name, Vector3 position)
    {
        var go = new GameObject(name);
        // Switched off before any component is added, so nothing on the root wakes
        // half-configured. The root is also listed before it is returned, so Abandon can reach it
        // if the next step fails.
        go.SetActive(false);
        go.Transform.Position = position;
        _roots.Add(go);
        return go;
    }

    /// <summary>
    /// Converts a plan position in a room to world space: plan Y becomes world Z, and y is measured
    /// from the room's floor. On a floor at level 3, at (2, 5) with y 0.5 gives (2, 3.5, 5). An
    /// unknown room or floor name throws KeyNotFoundException.
    /// </summary>
    private Vector3 At(string room, Vector2 at, float y)
    {
        var floor = _floorPlans[_roomPlans[room].floor];
        return new Vector3(at.X, floor.level + y, at.Y);
    }

    /// <summary>
    /// A non-empty standsOn names a floor that overrides the room's own. A node in a room at level
    /// 0 that stands on a floor at level 3 gets 3.
    /// </summary>
    private float LevelOf(PlayerNodePlan n) => _floorPlans[n.standsOn.Length > 0 ? n.standsOn : _roomPlans[n.room].floor].level;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private HousePlanException Fail(string obj, string reason) => new(file, obj, reason);

    private void BuildFloorsAndRooms(GameObject houseRoot)
    {
        foreach (var f in plan.floors)
        {
            CurrentObject = f.name;
            var go = HouseBuilder.Child(houseRoot, "Floor_" + f.name, new Vector3(plan.center.X, f.level, plan.center.Z));
            _floors[f.name] = go.AddComponent<Floor>();
        }
        foreach (var r in plan.rooms)
        {
            CurrentObject = r.name;
            var floor = _floors[r.floor];
            var center = (r.min + r.max) * 0.5f;
            var go = HouseBuilder.Child(floor.GameObject, r.name, At(r.name, center, 0f));
            var room = go.AddComponent<Room>();
            // The spread builds a new collection, so the room does not share the plan's own list.
            room.nightsToStartLit = [.. r.nightsToStartLit];
            room.audioHouseSourceObject = EmitterName(r);
            room.ambientLitLoop = r.ambientLitLoop;
            room.ambientDarkLoop = r.ambientDarkLoop;
            room.turnOnSound = r.turnOnSound;
            _rooms[r.name] = room;
            BuildRoomSolids(go, r);
        }
        // A second pass, because a room may name one that comes later in the plan. The link goes
        // one way: if A lists B, B gets A only by listing it too.
        foreach (var r in plan.rooms)
        {
            foreach (var other in r.compositeRooms)
            {
                _rooms[r.name].compositeRooms.Add(_rooms[other]);
            }
        }
    }

    /// <summary>
    /// Used both for the name stored on the room and for the emitter object made in BuildEmitters,
    /// so the two strings agree. With no emitter given, a room "Hall" gets "Emit_Hall".
    /// </summary>
    private static string EmitterName(RoomPlan r) => r.emitter.Length > 0 ? r.emitter : "Emit_" + r.name;

    private void BuildMonsterNodes()
    {
        foreach (var n in plan.monsterNodes)
        {
            CurrentObject = n.name;
            var node = HouseBuilder.Child(_rooms[n.room].GameObject, n.name, At(n.room, n.at, 0f)).AddComponent<MonsterNode>();
            node.seekNode = n.seekNode;
            node.notSpawnNode = n.notSpawnNode;
            // Enum.Parse is case-sensitive here and throws ArgumentException for text that matches
            // no member; the monster types below follow the same rule.
            node.hidingType = Enum.Parse<MonsterNode.HidingType>(n.hidingType);
            node.animInput = n.animInput;
            node.idleTime = n.idleTime;
            foreach (var k in n.monstersAllowed)
            {
                node.monstersAllowed.Add(Enum.Parse<Monster.Type>(k));
            }
            _monsters[n.name] = node;
        }
        // Edges wait until all monster nodes exist, since they may point forwards or form loops.
        // Each edge is directed, so a path that can be walked both ways needs an entry on both
        // nodes.
        foreach (var n in plan.monsterNodes)
        {
            var node = _monsters[n.name];
            foreach (var e in n.edges)
            {
                node.connected.Add(new MonsterEdge { destinationNode = _monsters[e.to], patrol = e.patrol });
            }
        }
        // Portals are linked here rather than with the floors because they refer to monster nodes
        // as well as to the destination floor.
        foreach (var f in plan.floors)
        {
            foreach (var p in f.portals)
            {
                _floors[f.name].portals.Add(new FloorPortal { to = _floors[p.to], from = _monsters[p.from], teleportTo = _monsters[p.teleportTo] });
            }
        }
    }

    private void BuildPlayerNodes()
    {
        foreach (var n in plan.playerNodes)
        {
            CurrentObject = n.name;
            // The node sits at eye height, not on the floor; Figure subtracts the same eye value
            // to get back down.
            var go = HouseBuilder.Child(_rooms[n.room].GameObject, n.name, new Vector3(n.at.X, LevelOf(n) + n.eye, n.at.Y));
            go.Transform.Rotation = MathX.Euler(n.pitch, n.facing, 0f);
            if (n.hidingPlace)
            {
                // The peek box is the node's first box collider: the view sits at its centre.
                var peek = HouseBuilder.Child(go, "PeekBox", go.Transform.Position);
                peek.Layer = HouseLayers.Of(HouseLayers.LookyLoo);
                peek.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.6f, 0.8f);
            }
            foreach (var marker in n.markers)
            {
                // A marker has the node's own position and rotation, so only its name sets it
                // apart.
                HouseBuilder.Child(go, marker, go.Transform.Position).Transform.Rotation = go.Transform.Rotation;
            }
            var node = go.AddComponent<PlayerNode>();
            node.hidingPlace = n.hidingPlace;
            node.oneTouchHideDirection = Enum.Parse<PlayerNode.BestHideDirection>(n.hideDirection);
            node.blink = n.blink;
            node.enterSound = n.enterSound;
            node.exitSound = n.exitSound;
            // An empty moveSound leaves the value PlayerNode starts with, whereas enterSound and
            // exitSound are copied even when empty.
            if (n.moveSound.Length > 0)
            {
                node.moveSound = n.moveSound;
            }
            node.ghostBoy = Figure(go, n);
            _players[n.name] = node;
            _targets[n.name] = go.AddComponent<LookyLoo>();
        }
    }

    /// <summary>The node's look target: footprints on the floor, with a capsule the look ray hits (never a box: that would be the peek box).</summary>
    private MeshRenderer Figure(GameObject node, PlayerNodePlan n)
    {
        // Undoes the eye offset: a node at 4.6 with eye 1.6 gives floor height 3, and the prints
        // lie at 3.01 so they do not share a plane with the floor.
        var floorY = node.Transform.Position.Y - n.eye;
        var go = HouseBuilder.Child(node, "Footprints", new Vector3(node.Transform.Position.X, floorY + 0.01f, node.Transform.Position.Z));
        go.Transform.Rotation = node.Transform.Rotation;
        go.AddComponent<MeshFilter>().Mesh = FootprintMesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _materials["footprint"];
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.3f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 0.6f;
        return renderer;
    }

    /// <summary>
    /// Made on first use and then shared by the footprints of every player node in this build.
    /// </summary>
    private Mesh? _footprints;

    private Mesh FootprintMesh
    {
        get
        {
            if (_footprints is null)
            {
                var b = new PartBatch();
                var m = _materials["footprint"];
                // Each toe box starts where its sole ends: the left sole spans z -0.07 to 0.17 and
                // its toe 0.17 to 0.23. The right foot sits 0.1 further back, which gives a
                // stride. Moving one box means moving its partner.
                b.Box("Left", new Vector3(-0.1f, 0f, 0.05f), new Vector3(0.1f, 0.01f, 0.24f), m);
                b.Box("LeftToe", new Vector3(-0.1f, 0f, 0.2f), new Vector3(0.08f, 0.01f, 0.06f), m);
                b.Box("Right", new Vector3(0.1f, 0f, -0.05f), new Vector3(0.1f, 0.01f, 0.24f), m);
                b.Box("RightToe", new Vector3(0.1f, 0f, 0.1f), new Vector3(0.08f, 0.01f, 0.06f), m);
                var holder = new GameObject("FootprintMesh");
                b.Emit(holder, merge: true);
                // The merged mesh is read from the holder's first child. The holder is not in
                // _roots, so Abandon would not remove it, and it is destroyed here once the mesh
                // is held in the field.
                _footprints = holder.Transform.GetChild(0).GameObject.GetComponent<MeshFilter>()!.Mesh;
                EngineObject.Destroy(holder);
            }
            return _footprints!;
        }
    }

    private void ConnectNodes()
    {
        foreach (var n in plan.playerNodes)
        {
            CurrentObject = n.name;
            var node = _players[n.name];
            foreach (var t in n.adjacent)
            {
                // TryGetValue lets a bad name fail with the file and node in the message; the
                // plain indexers below throw a bare KeyNotFoundException instead.
                if (!_targets.TryGetValue(t, out var loo))
                {
                    throw Fail(n.name, "adjacent target '" + t + "' has no look target");
                }
                node.adjacentNodes.Add(loo);
            }
            foreach (var t in n.runNodes)
            {
                node.runNodes.Add(_players[t]);
            }
            // The node's own room always goes in first, and the loop skips repeats: a node in Hall
            // that lists Hall and Kitchen ends with Hall, Kitchen.
            node.visibleRooms.Add(_rooms[n.room]);
            foreach (var r in n.visibleRooms)
            {
                if (!node.visibleRooms.Contains(_rooms[r]))
                {
                    node.visibleRooms.Add(_rooms[r]);
                }
            }
            if (n.teleportNode.Length > 0)
            {
                node.teleportNode = _players[n.teleportNode];
                // Teleporting forces a blink even if the plan's blink is false, so this must run
                // after BuildPlayerNodes has copied that value.
                node.blink = true;
            }
        }
        foreach (var r in plan.rooms)
        {
            // Set here and not when the room is built, because player nodes do not exist at that
            // point. An empty name leaves the room's safeNode untouched.
            if (r.safeNode.Length > 0)
            {
                _rooms[r.name].safeNode = _players[r.safeNode];
            }
        }
        foreach (var n in plan.monsterNodes)
        {
            foreach (var a in n.actionNodes)
            {
                _monsters[n.name].adjacentActionNodes.Add(_targets[a]);
            }
        }
        CurrentObject = "$";
    }

    private void BuildEmitters(GameObject audioRoot)
    {
        foreach (var r in plan.rooms)
        {
            CurrentObject = r.name;
            var center = (r.min + r.max) * 0.5f;
            var floor = _floorPlans[r.floor];
            // Emitters hang above the middle of the room at 60% of the floor's height: a height of
            // 3 puts them 1.8 above floor level.
            HouseBuilder.Child(audioRoot, EmitterName(r), At(r.name, center, floor.height * 0.6f)).AddComponent<EventSounds>();
        }
    }

    /// <summary>Wall and furniture colliders of the design room: they block sight and look rays whether or not the art is drawn.</summary>
    private void BuildRoomSolids(GameObject roomObject, RoomPlan r)
    {
        var solids = HouseBuilder.Child(roomObject, "Solids", roomObject.Transform.Position);
        var floor = _floorPlans[r.floor];
        foreach (var wall in WallPieces(r, floor))
        {
            var go = HouseBuilder.Child(solids, "Wall_" + wall.Side, wall.Center);
            var box = go.AddComponent<BoxCollider>();
            box.Size = wall.Size;
            // Only sides listed in soundWalls get the occlusion layer and occluder; other walls
            // are plain colliders on their default layer.
            if (r.soundWalls.Contains(wall.Side))
            {
                go.Layer = HouseLayers.Of(HouseLayers.SoundOcclusion);
                go.AddComponent<VolumeOccluder>();
            }
        }
        foreach (var f in r.furniture)
        {
            var shape = FurnitureKinds.Footprint(f);
            // A zero footprint means this kind of furniture has no solid, so no object is made for
            // it, even when it is marked as hiding.
            if (shape.Size == Vector3.Zero)
            {
                continue;
            }
            var at = At(r.name, f.at, f.y);
            // The footprint's centre is an offset in the furniture's own space, so it must turn
            // with the piece. After half a turn an offset of (0, 0.5, 1) becomes (0, 0.5, -1);
            // without this the box would stand on the wrong side.
            var go = HouseBuilder.Child(solids, "Solid_" + f.kind, at + Vector3.Transform(shape.Center, MathX.Euler(0f, f.turn, 0f)));
            go.Transform.Rotation = MathX.Euler(0f, f.turn, 0f);
            go.AddComponent<BoxCollider>().Size = shape.Size;
            if (f.hiding)
            {
                go.Layer = HouseLayers.Of(HouseLayers.HidingBox);
            }
        }
    }

    private void Verify(HouseScene scene)
    {
        // Art rooms register when they wake, which a scene being loaded has not done yet: look them up by name.
        var artNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var art in scene.ArtRoot.GetComponentsInChildren<ArtRoom>(true))
        {
            // HashSet.Add returns false for a name already present, which is how a duplicate is
            // found.
            if (!artNames.Add(art.GameObject.Name))
            {
                throw Fail(art.GameObject.Name, "two art rooms have this name");
            }
        }
        // The check goes one way: each design room needs an art room, but an art room without a
        // design room passes.
        foreach (var name in scene.Rooms.Keys)
        {
            if (!artNames.Contains(name))
            {
                throw Fail(name, "design room has no art room of the same name");
            }
        }
        foreach (var (name, node) in scene.PlayerNodes)
        {
            // Passing true includes inactive parents, so the search does not depend on the roots
            // being awake.
            if (node.GetComponentInParent<PlayerNodeController>(true) is null || node.GetComponentInParent<Room>(true) is null)
            {
                throw Fail(name, "player node is not under the controller and a room");
            }
        }
        foreach (var (name, node) in scene.MonsterNodes)
        {
            if (node.GetComponentInParent<MonsterNodeController>(true) is null || node.GetComponentInParent<Room>(true) is null || node.GetComponentInParent<Floor>(true) is null)
            {
                throw Fail(name, "monster node is not under the graph, a room and a floor");
            }
        }
    }
}
