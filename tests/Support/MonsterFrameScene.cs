using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Bench;

/// <summary>
/// A night in steady state for the monster frame figures: six zombies patrol a 60-node loop through
/// three rooms among 300 pieces of furniture, while the player stands in a walled booth in the middle.
/// Every frame each monster casts its sight ray (blocked by the booth), the player's four visibility
/// rays reach the monsters in view, and a loud noise in the booth is tested by each monster's hearing
/// ray (the booth's walls stop all sound), so nobody ever hunts and the frame stays the same.
/// </summary>
public static class MonsterFrameScene
{
    public const int NodeCount = 60;
    public const int MonsterCount = 6;

    public static Transform Build()
    {
        Layers.SetName(8, "Monster");
        Layers.SetName(9, "LookyLoo");
        Layers.SetName(10, "SoundOcclusion");
        Layers.SetName(11, "Door");
        new GameObject("Level").AddComponent<Progression>().SetState(Progression.State.PLAY);

        var rigObject = new GameObject("CameraRig");
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<CameraController>();
        rigObject.AddComponent<Player>();
        rig.mode = CameraController.Mode.TouchOnly;
        var eye = new GameObject("Eye").Transform;
        eye.SetParent(rigObject.Transform, false);
        eye.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var dual = new GameObject("DualCam").Transform;
        dual.SetParent(rigObject.Transform, false);
        dual.LocalPosition = eye.LocalPosition;
        rig.singleCamParent = eye;
        rig.dualCamParent = dual;
        rigObject.Transform.SetPositionAndRotation(new Vector3(15f, 0f, 10f), Quaternion.Identity);
        rigObject.SetActive(true);

        var house = new GameObject("House");
        house.SetActive(false);
        house.AddComponent<MonsterNodeController>();
        var controller = house.AddComponent<PlayerNodeController>();
        var floor = Child(house, "Ground", Vector3.Zero).AddComponent<Floor>();
        var art = new GameObject("ArtHouse");
        art.AddComponent<ArtHouse>();
        var rooms = new Room[4];
        for (var r = 0; r < rooms.Length; r++)
        {
            var name = "Room" + r;
            rooms[r] = Child(floor.GameObject, name, Vector3.Zero).AddComponent<Room>();
            Child(art, name, Vector3.Zero).AddComponent<ArtRoom>();
        }

        // The loop: 60 nodes 2 m apart around a 30 m by 20 m rectangle, split into three rooms.
        var nodes = new MonsterNode[NodeCount];
        for (var i = 0; i < NodeCount; i++)
        {
            var p = LoopPoint(i * 100f / NodeCount);
            nodes[i] = Child(rooms[i * 3 / NodeCount].GameObject, "N" + i, p).AddComponent<MonsterNode>();
        }
        for (var i = 0; i < NodeCount; i++)
        {
            nodes[i].connected.Add(new MonsterEdge { destinationNode = nodes[(i + 1) % NodeCount], patrol = true });
        }

        // The booth: four walls around the player that block sight and all sound.
        var booth = rooms[3];
        var node = Child(booth.GameObject, "Booth", new Vector3(15f, 0f, 10f)).AddComponent<PlayerNode>();
        Wall(booth, new Vector3(15f, 1f, 8.5f), new Vector3(3f, 4f, 0.1f));
        Wall(booth, new Vector3(15f, 1f, 11.5f), new Vector3(3f, 4f, 0.1f));
        Wall(booth, new Vector3(13.5f, 1f, 10f), new Vector3(0.1f, 4f, 3f));
        Wall(booth, new Vector3(16.5f, 1f, 10f), new Vector3(0.1f, 4f, 3f));

        var random = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            var piece = Child(rooms[i % 3].GameObject, "Furniture" + i,
                new Vector3((random.NextSingle() * 40f) - 5f, random.NextSingle() * 2f, (random.NextSingle() * 30f) - 5f));
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f + random.NextSingle(), 0.5f, 0.3f + random.NextSingle());
        }
        house.SetActive(true);
        floor.rooms = [rooms[0], rooms[1], rooms[2], rooms[3]];
        controller.currentNode = node;
        controller.lastNode = node;

        for (var m = 0; m < MonsterCount; m++)
        {
            var go = new GameObject("Zombie" + m) { Layer = 8 };
            var head = Child(go, "Head", new Vector3(0f, 1.5f, 0f));
            var body = Child(go, "Body", new Vector3(0f, 0.9f, 0f));
            body.Layer = 8;
            body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
            var detector = go.AddComponent<PlayerDetector>();
            detector.head = head.Transform;
            detector.visionFlatRange = 30f;
            detector.visionAngle = 89f;
            var monster = go.AddComponent<Monster>();
            monster.type = Monster.Type.Zombie;
            monster.walkSpeed = 2f;
            monster.runSpeed = 3f;
            monster.idleTime = 0.2f;
            // Despawned until the first frame has built the graph.
            monster.Restart();
        }
        return node.Transform;
    }

    /// <summary>Spawns the monsters spread around the loop; call after the first frame built the graph.</summary>
    public static void SpawnMonsters()
    {
        var graph = MonsterNodeController.instance!;
        var monsters = Monster.MonsterArray;
        for (var m = 0; m < monsters.Length; m++)
        {
            monsters[m].Spawn(graph.nodes[m * NodeCount / MonsterCount], false);
        }
    }

    /// <summary>One frame's noise: loud enough to reach every monster, stopped by the booth's walls.</summary>
    public static void Noise(Transform booth) => Monster.RespondToSound(booth, 3f);

    private static Vector3 LoopPoint(float t)
    {
        // t in [0, 100): perimeter of the rectangle from (0, 0) to (30, 20), 100 m long.
        if (t < 30f)
        {
            return new Vector3(t, 0f, 0f);
        }
        if (t < 50f)
        {
            return new Vector3(30f, 0f, t - 30f);
        }
        if (t < 80f)
        {
            return new Vector3(80f - t, 0f, 20f);
        }
        return new Vector3(0f, 0f, 100f - t);
    }

    private static void Wall(Room room, Vector3 centre, Vector3 size)
    {
        var wall = Child(room.GameObject, "Wall", centre);
        wall.Layer = 10;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.AddComponent<VolumeOccluder>().occlusionPercentage = 0f;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        return go;
    }
}
