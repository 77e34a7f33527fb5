using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>
/// A monster's sight and hearing. Sight is tested from the monster's own step each frame; hearing is
/// asked by <see cref="Monster.RespondToSound"/> for every noise of the house.
/// </summary>
public class PlayerDetector : Behaviour
{
    public Player? player;
    public Monster? me;
    public float smellFlatRange;
    public float hearFlatRange = 10f;
    public float visionFlatRange = 5f;
    public float visionAngle = 60f;
    public Transform? head;
    public Monster? monster;
    public RaycastHit[] hits = new RaycastHit[16];
    public int mask2 = Physics.AllLayers;

    private bool _started;

    // cos 9 degrees: the central cone in which a hiding player is still seen.
    private const float CentralCone = 0.98768836f;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        player ??= Player.instance;
        me ??= GetComponent<Monster>();
        monster ??= me;
        head ??= Transform;
        mask2 &= ~(Monster.Bit("Monster") | Monster.Bit("LookyLoo"));
    }

    /// <summary>The sight test; reports a sighting to the monster.</summary>
    public void Look()
    {
        EnsureStarted();
        if (Level.Paused)
        {
            return;
        }
        if (DeveloperMode.Enabled && Input.GetKey(KeyCode.Space))
        {
            return;
        }
        player ??= Player.instance;
        if (player is null)
        {
            Debug.LogError("player==null", this);
            return;
        }
        if (monster is null)
        {
            Debug.LogError("monster==null", this);
            return;
        }
        if (player.hiding && !(monster.SeeThroughHidingState(monster.state) || monster.state == Monster.State.Bark))
        {
            return;
        }
        var own = Transform.Position;
        var toPlayer = player.Transform.Position - own;
        var flat = new Vector3(toPlayer.X, 0f, toPlayer.Z);
        if (flat.Length() > visionFlatRange)
        {
            return;
        }
        var eye = head ?? Transform;
        var f = FlatNormal(eye.Forward);
        var p = FlatNormal(toPlayer);
        var dot = Vector3.Dot(f, p);
        if (dot < MathF.Cos(visionAngle * MathX.Deg2Rad))
        {
            return;
        }
        if (dot < CentralCone && player.hiding && monster.currentNode is { } node && !node.IsHidingNode() &&
            PlayerNodeController.instance is { isMoving: false })
        {
            return;
        }
        var camera = CameraController.instance?.activeCamera;
        var target = camera?.Position ?? player.Transform.Position;
        var v = target - eye.Position;
        if (monster.IsRobot() && eye.Position.Y < target.Y)
        {
            // A robot never looks up: it tests a level ray at its own head height.
            v.Y = 0f;
        }
        if (!Blocked(eye.Position, v))
        {
            PlayerSeen();
        }
    }

    private bool Blocked(Vector3 origin, Vector3 v)
    {
        var ray = new Ray(origin, v);
        var length = v.Length();
        while (true)
        {
            var n = Physics.RaycastNonAlloc(ray, hits, length, mask2);
            for (var i = 0; i < n; i++)
            {
                if (!UnderPlayerNode(hits[i].Collider))
                {
                    return true;
                }
            }
            if (n < hits.Length)
            {
                return false;
            }
            // Every hit that fitted was ignorable; look again with room for the rest.
            hits = new RaycastHit[hits.Length * 2];
        }
    }

    /// <summary>Colliders whose object's immediate parent holds a player node (the nodes' own boxes) never block sight.</summary>
    private static bool UnderPlayerNode(Collider c) => c.Transform.Parent?.GameObject.GetComponent<PlayerNode>() is not null;

    private static Vector3 FlatNormal(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    public void PlayerSeen()
    {
        if (PlayerNodeController.instance?.currentNode is { } node)
        {
            monster?.PlayerSeen(node);
        }
    }

    /// <summary>Whether the player is within <paramref name="range"/> horizontally; at least 3 m while the player hides at a node.</summary>
    public bool IsInRange(float range)
    {
        player ??= Player.instance;
        if (player is null)
        {
            return false;
        }
        if (range < 3f && PlayerNodeController.instance?.currentNode is { hidingPlace: true })
        {
            range = 3f;
        }
        var d = player.Transform.Position - Transform.Position;
        return (d.X * d.X) + (d.Z * d.Z) < range * range;
    }

    private static RaycastHit[] s_hearHits = new RaycastHit[16];

    /// <summary>
    /// Height above the monster's own position from which it listens. The monster stands a little below its
    /// node's floor, so a ray from there would pass under every wall and door; a metre up crosses both.
    /// </summary>
    public const float EarHeight = 1f;

    /// <summary>Whether a noise at <paramref name="pos"/> reaches this monster through the walls and doors between.</summary>
    public bool CanWeHear(Vector3 pos, float volume)
    {
        var own = Transform.Position;
        var flat = new Vector3(pos.X - own.X, 0f, pos.Z - own.Z);
        var d = flat.Length();
        var range = hearFlatRange * volume;
        if (!(d < range))
        {
            return false;
        }
        var mask = Monster.Bit("SoundOcclusion") | Monster.Bit("Door");
        var ray = new Ray(own + new Vector3(0f, EarHeight, 0f), flat);
        int n;
        while ((n = Physics.RaycastNonAlloc(ray, s_hearHits, d, mask)) == s_hearHits.Length)
        {
            s_hearHits = new RaycastHit[s_hearHits.Length * 2];
        }
        var factor = 1f;
        for (var i = 0; i < n; i++)
        {
            // A door's collider sits on its swinging child; its occluder on the door above it.
            if (s_hearHits[i].GameObject.GetComponentInParent<VolumeOccluder>(includeInactive: true) is { } occluder)
            {
                factor *= occluder.occlusionPercentage;
            }
        }
        return d < factor * range;
    }
}
