using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>Doors, switches, props, burned books and collectibles: each a look target kept under its room.</summary>
internal sealed partial class HouseConstruction
{
    public const float DoorWidth = 0.9f;
    public const float DoorHeight = 2.1f;
    public const float DoorThickness = 0.04f;

    /// <summary>The child of a door that swings: its leaf and collider.</summary>
    public const string DoorHinge = "Hinge";

    /// <summary>Degrees an open door stands from its frame.</summary>
    public const float DoorOpenAngle = 95f;

    private void BuildDoors()
    {
        foreach (var d in plan.doors)
        {
            CurrentObject = d.name;
            var alongX = DoorRunsAlongX(d);
            // The door's own object stands in the middle of the doorway, where the player looks and taps and where its
            // sounds come from; the leaf swings on a child at one jamb, the collider crossing the edge between the two nodes.
            var (yaw, swing) = DoorSwing(d, alongX);
            var (go, hinge) = DoorFrame(_rooms[d.room].GameObject, d.name, At(d.room, d.at, 0f), yaw);
            var leaf = new PartBatch();
            var wood = _materials["paintwood"];
            leaf.Box("Leaf", new Vector3(DoorWidth * 0.5f, DoorHeight * 0.5f, 0f), new Vector3(DoorWidth - 0.02f, DoorHeight - 0.02f, DoorThickness), wood);
            leaf.Box("PanelTop", new Vector3(DoorWidth * 0.5f, DoorHeight * 0.72f, 0f), new Vector3(DoorWidth * 0.6f, DoorHeight * 0.3f, DoorThickness + 0.02f), _materials["wood"]);
            leaf.Box("PanelLow", new Vector3(DoorWidth * 0.5f, DoorHeight * 0.28f, 0f), new Vector3(DoorWidth * 0.6f, DoorHeight * 0.3f, DoorThickness + 0.02f), _materials["wood"]);
            leaf.Box("Knob", new Vector3(DoorWidth - 0.1f, 1.0f, 0f), new Vector3(0.06f, 0.06f, 0.14f), _materials["brass"]);
            leaf.Emit(hinge, options.MergeStatic, HouseLayers.Door);
            var animator = go.AddComponent<Animator>();
            animator.Controller = ProceduralRigs.Door(DoorHinge, swing, 0.8f, d.openSound, d.closeSound);
            go.AddComponent<SoundEvent>();
            var door = go.AddComponent<Door>();
            ConfigureDoor(door, animator, d);
            _doors[d.name] = door;
            _targets[d.name] = go.AddComponent<LookyLoo>();
            foreach (var (from, to) in new[] { (d.between[0], d.between[1]), (d.between[1], d.between[0]) })
            {
                foreach (var e in _monsters[from].connected)
                {
                    if (ReferenceEquals(e.destinationNode, _monsters[to]))
                    {
                        e.door = door;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A door as it stands in the house, without its leaf's art and its rig: the door's object in the middle of the
    /// doorway at half the door's height (<paramref name="floorPoint"/> is the doorway's middle on the floor), the
    /// collider on the hinge child at one jamb, reaching from the floor to the door's top, and the occluder that
    /// halves what is heard through it. Small test houses make their doors here too, so they block as the house does.
    /// </summary>
    internal static (GameObject Door, GameObject Hinge) DoorFrame(GameObject room, string name, Vector3 floorPoint, float yaw)
    {
        var go = HouseBuilder.Child(room, name, floorPoint + new Vector3(0f, DoorHeight * 0.5f, 0f));
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        go.Layer = HouseLayers.Of(HouseLayers.Door);
        var hinge = new GameObject(DoorHinge) { Layer = go.Layer };
        hinge.Transform.SetParent(go.Transform, false);
        hinge.Transform.LocalPosition = new Vector3(-DoorWidth * 0.5f, -DoorHeight * 0.5f, 0f);
        var box = hinge.AddComponent<BoxCollider>();
        box.Center = new Vector3(DoorWidth * 0.5f, DoorHeight * 0.5f, 0f);
        box.Size = new Vector3(DoorWidth, DoorHeight, 0.1f);
        go.AddComponent<VolumeOccluder>().occlusionPercentage = 0.5f;
        return (go, hinge);
    }

    /// <summary>
    /// The door's turn and swing: the first jamb and swing side whose open leaf stays out of every walk through the
    /// doorway, so an opened door never hides the footprints beyond it.
    /// </summary>
    private (float Yaw, float Swing) DoorSwing(DoorPlan d, bool alongX)
    {
        var baseYaw = alongX ? 0f : -90f;
        (float, float)[] choices = [(baseYaw, DoorOpenAngle), (baseYaw, -DoorOpenAngle), (baseYaw + 180f, DoorOpenAngle), (baseYaw + 180f, -DoorOpenAngle)];
        foreach (var (yaw, swing) in choices)
        {
            var hinge = d.at + Flat(Vector3.Transform(new Vector3(-DoorWidth * 0.5f, 0f, 0f), MathX.Euler(0f, yaw, 0f)));
            // A little longer than the leaf: a look that grazes its edge is blocked as well.
            var tip = hinge + Flat(Vector3.Transform(new Vector3(DoorWidth + 0.25f, 0f, 0f), MathX.Euler(0f, yaw + swing, 0f)));
            if (!LeafCrossesAWalk(d, hinge, tip))
            {
                return (yaw, swing);
            }
        }
        return choices[0];
    }

    private static System.Numerics.Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private bool LeafCrossesAWalk(DoorPlan d, System.Numerics.Vector2 hinge, System.Numerics.Vector2 tip)
    {
        foreach (var n in plan.playerNodes)
        {
            foreach (var t in n.adjacent)
            {
                var other = plan.playerNodes.Find(p => p.name == t);
                if (other is not null && LevelOf(other) == LevelOf(n) && Crosses(n.at, other.at, d) && SegmentsCross(n.at, other.at, hinge, tip))
                {
                    return true;
                }
            }
        }
        return false;
    }

    internal static readonly Vector3 DrawerCenter = new(0f, -0.01f, 0.18f);
    internal static readonly Vector3 DrawerSize = new(0.5f, 0.16f, 0.46f);
    private readonly List<(Transform Prop, Transform Moving)> _drawers = [];

    /// <summary>
    /// An item placed inside a drawer goes with it: opening the drawer brings it out to be seen and taken. Its
    /// shape shrinks to the drawer's height, so the closed drawer and the furniture around it hide it, and the
    /// open drawer's front and tray do not stand in front of it.
    /// </summary>
    private void RideInDrawer(GameObject item, SphereCollider shape)
    {
        foreach (var (prop, moving) in _drawers)
        {
            var local = prop.InverseTransformPoint(item.Transform.Position) - DrawerCenter;
            if (MathF.Abs(local.X) <= DrawerSize.X * 0.5f && MathF.Abs(local.Y) <= DrawerSize.Y * 0.5f && MathF.Abs(local.Z) <= DrawerSize.Z * 0.5f)
            {
                item.Transform.SetParent(moving, worldPositionStays: true);
                shape.Radius = DrawerSize.Y * 0.5f;
                return;
            }
        }
    }

    /// <summary>A door on a wall parallel to x (a north or south wall): its leaf runs along x.</summary>
    private bool DoorRunsAlongX(DoorPlan d)
    {
        var a = plan.monsterNodes.Find(n => n.name == d.between[0])!.at;
        var b = plan.monsterNodes.Find(n => n.name == d.between[1])!.at;
        // The edge crosses the wall: mostly along z means the wall runs along x.
        return MathF.Abs(b.Y - a.Y) >= MathF.Abs(b.X - a.X);
    }

    private void BuildSwitches()
    {
        foreach (var s in plan.switches)
        {
            CurrentObject = s.name;
            var go = HouseBuilder.Child(_rooms[s.room].GameObject, s.name, At(s.room, s.at, s.y));
            go.Transform.Rotation = MathX.Euler(0f, s.turn, 0f);
            var parts = new PartBatch();
            parts.Box("Plate", Vector3.Zero, new Vector3(0.09f, 0.13f, 0.015f), _materials["porcelain"]);
            parts.Box("Toggle", new Vector3(0f, 0.01f, -0.015f), new Vector3(0.02f, 0.04f, 0.025f), _materials["brass"]);
            parts.Emit(go, merge: true, HouseLayers.Dynamic);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.3f, 0.1f);
            var sw = go.AddComponent<LightSwitch>();
            sw.room = _rooms[s.controls.Length > 0 ? s.controls : s.room];
            ConfigureSwitch(sw, s);
            _switches[s.name] = sw;
            var loo = go.AddComponent<LookyLoo>();
            MarkFreeStanding(loo);
            _targets[s.name] = loo;
        }
    }

    private void BuildProps()
    {
        foreach (var p in plan.props)
        {
            CurrentObject = p.name;
            var go = HouseBuilder.Child(_rooms[p.room].GameObject, p.name, At(p.room, p.at, p.y));
            go.Transform.Rotation = MathX.Euler(0f, p.turn, 0f);
            var moving = HouseBuilder.Child(go, "Moving", go.Transform.Position);
            moving.Transform.Rotation = go.Transform.Rotation;
            var parts = new PartBatch();
            var (travel, turn) = PropShape(parts, p.kind);
            parts.Emit(moving, merge: true, HouseLayers.Dynamic);
            var box = go.AddComponent<BoxCollider>();
            if (p.kind == "drawer")
            {
                // Only the closed drawer itself: what lies in it, once pulled out, stays in sight above the front.
                box.Center = DrawerCenter;
                box.Size = DrawerSize;
                _drawers.Add((go.Transform, moving.Transform));
            }
            else
            {
                box.Center = new Vector3(0f, 0.4f, 0f);
                box.Size = new Vector3(0.7f, 0.8f, 0.7f);
            }
            go.Layer = HouseLayers.Of(HouseLayers.Dynamic);
            var animator = go.AddComponent<Animator>();
            animator.Controller = p.animBoolInput.Length > 0
                ? PropRigs.Slide(p.animBoolInput, "Moving", travel)
                : PropRigs.Once(p.animTriggerInput, "Moving", travel, turn);
            ConfigureProp(go, animator, p);
            var loo = go.AddComponent<LookyLoo>();
            MarkFreeStanding(loo);
            _targets[p.name] = loo;
        }
    }

    /// <summary>Draws a prop in its own frame and says how it moves: the offset and the turn of its animation.</summary>
    private (Vector3 Travel, Vector3 Turn) PropShape(PartBatch b, string kind)
    {
        switch (kind)
        {
            case "drawer":
                b.Box("Front", new Vector3(0f, 0f, -0.01f), new Vector3(0.5f, 0.16f, 0.02f), _materials["wood"]);
                b.Box("Box", new Vector3(0f, -0.01f, 0.2f), new Vector3(0.46f, 0.12f, 0.4f), _materials["darkwood"]);
                b.Box("Pull", new Vector3(0f, 0f, -0.035f), new Vector3(0.12f, 0.025f, 0.03f), _materials["brass"]);
                return (new Vector3(0f, 0f, -0.3f), Vector3.Zero);
            case "fireplace":
                b.Box("Poker", new Vector3(0.7f, 0.45f, -0.35f), new Vector3(0.02f, 0.9f, 0.02f), _materials["iron"]);
                b.Box("Handle", new Vector3(0.7f, 0.92f, -0.35f), new Vector3(0.08f, 0.03f, 0.03f), _materials["brass"]);
                b.Box("Log", new Vector3(0f, 0.12f, 0.05f), new Vector3(0.5f, 0.12f, 0.12f), _materials["log"]);
                return (new Vector3(-0.3f, 0.1f, 0.2f), new Vector3(0f, 0f, 25f));
            case "chair":
                FurnitureKinds.Chair(b, Matrix4x4.Identity, _materials);
                return (new Vector3(0f, 0f, -0.35f), new Vector3(0f, 18f, 0f));
            case "vase":
                b.Add(PrimitiveType.Sphere, "Body", Matrix4x4.CreateScale(0.24f, 0.3f, 0.24f) * Matrix4x4.CreateTranslation(0f, 0.15f, 0f), _materials["porcelain"]);
                b.Add(PrimitiveType.Cylinder, "Neck", Matrix4x4.CreateScale(0.1f, 0.07f, 0.1f) * Matrix4x4.CreateTranslation(0f, 0.33f, 0f), _materials["porcelain"]);
                return (new Vector3(0.15f, -0.1f, 0f), new Vector3(0f, 0f, -80f));
            default:
                b.Box("Box", new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), _materials["cardboard"]);
                return (new Vector3(0f, 0f, -0.3f), Vector3.Zero);
        }
    }

    private void BuildBurnedBooks()
    {
        foreach (var bb in plan.burnedBooks)
        {
            CurrentObject = bb.name;
            var go = HouseBuilder.Child(_rooms[bb.room].GameObject, bb.name, At(bb.room, bb.at, bb.y));
            go.Layer = HouseLayers.Of(HouseLayers.Dynamic);
            var parts = new PartBatch();
            parts.Box("Cover", new Vector3(0f, 0.02f, 0f), new Vector3(0.24f, 0.04f, 0.3f), _materials["charred"]);
            parts.Box("Pages", new Vector3(0.005f, 0.02f, 0f), new Vector3(0.22f, 0.03f, 0.28f), _materials["soot"]);
            parts.Box("Ember", new Vector3(0.09f, 0.045f, 0.1f), new Vector3(0.06f, 0.01f, 0.08f), _materials["ember"]);
            parts.Emit(go, merge: true, HouseLayers.Dynamic);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.45f);
            ConfigureBurnedBook(go, bb);
            _targets[bb.name] = go.AddComponent<LookyLoo>();
        }
    }

    public const string TypewriterName = "TypewriterMaster";

    /// <summary>The tutorial's typewriter: a look target of its own, with the paper objects the tutorial animates.</summary>
    private void BuildTypewriter()
    {
        if (plan.typewriter is not { } tw)
        {
            return;
        }
        CurrentObject = TypewriterName;
        var go = HouseBuilder.Child(_rooms[tw.room].GameObject, TypewriterName, At(tw.room, tw.at, tw.y));
        go.Transform.Rotation = MathX.Euler(0f, tw.turn, 0f);
        go.Layer = HouseLayers.Of(HouseLayers.Dynamic);
        var body = new PartBatch();
        FurnitureKinds.Build(body, new FurniturePlan { kind = "typewriter" }, Matrix4x4.Identity, _materials);
        body.Emit(go, merge: true, HouseLayers.Dynamic);
        var paper = HouseBuilder.Child(go, "P_TypewriterPaper_PellamA", go.Transform.Position);
        paper.Transform.Rotation = go.Transform.Rotation;
        var sheet = new PartBatch();
        sheet.Box("Paper", new Vector3(0f, 0.36f, 0.13f), new Vector3(0.21f, 0.26f, 0.004f), _materials["paper"]);
        sheet.Emit(paper, merge: true, HouseLayers.Dynamic);
        HouseBuilder.Child(go, "P_TypewriterPaper_PellamANoAnim", go.Transform.Position).Transform.Rotation = go.Transform.Rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.15f, 0f);
        box.Size = new Vector3(0.5f, 0.35f, 0.45f);
        go.AddComponent<GameTypewriter>();
        _targets[TypewriterName] = go.AddComponent<LookyLoo>();
    }

    private void BuildCollectibles(GameObject collectiblesRoot)
    {
        foreach (var k in plan.collectibles)
        {
            CurrentObject = k.name;
            var go = HouseBuilder.Child(collectiblesRoot, k.name, At(k.room, k.at, k.y));
            var parts = new PartBatch();
            switch (k.type)
            {
                case "page":
                case "fakeTutorialPage":
                    parts.Box("Sheet", Vector3.Zero, new Vector3(0.21f, 0.005f, 0.28f), _materials["page"]);
                    break;
                case "book":
                    parts.Box("Book", Vector3.Zero, new Vector3(0.18f, 0.05f, 0.25f), _materials["book_red"]);
                    parts.Box("Clasp", new Vector3(0.09f, 0f, 0f), new Vector3(0.02f, 0.03f, 0.06f), _materials["brass"]);
                    break;
                case "ink":
                    parts.Add(PrimitiveType.Cylinder, "Bottle", Matrix4x4.CreateScale(0.07f, 0.05f, 0.07f), _materials["iron"]);
                    parts.Add(PrimitiveType.Cylinder, "Cork", Matrix4x4.CreateScale(0.03f, 0.02f, 0.03f) * Matrix4x4.CreateTranslation(0f, 0.06f, 0f), _materials["cardboard"]);
                    break;
                default:
                    parts.Box("Bow", Vector3.Zero, new Vector3(0.05f, 0.01f, 0.05f), _materials["key"]);
                    parts.Box("Shank", new Vector3(0f, 0f, 0.07f), new Vector3(0.015f, 0.01f, 0.1f), _materials["key"]);
                    break;
            }
            parts.Emit(go, merge: true);
            var shape = go.AddComponent<SphereCollider>();
            shape.Radius = 0.25f;
            RideInDrawer(go, shape);
            var c = go.AddComponent<Collectible>();
            ConfigureCollectible(c, k);
            _collectibles[k.name] = c;
            _targets[k.name] = go.AddComponent<LookyLoo>();
        }
    }
}
