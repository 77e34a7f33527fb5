/*
 * Keeps one shadow projector for a monster and re-aims it in LateUpdate. Awake measures the figure
 * and builds the mask of layers that block light; OnEnable obtains the projector, from the pool or
 * self-made, and OnDisable gives it back or destroys it. In LateUpdate, LightPosition picks the
 * light or returns zero for none, and Aim turns that point into a pose and a far plane. The
 * projector object stays inactive until an aim has succeeded.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Monsters;

/// <summary>
/// Casts the monster's shadow on the house from the room's monster light: a projector placed at the
/// light, aimed at the monster's middle and clipped to its depth; hidden while the room's art is not
/// shown or something blocks the light.
/// </summary>
public sealed class MonsterShadower : Behaviour
{
    public const float NearClip = 0.5f;

    public AssetManagerRef assetRef_HardShadowProjectorPrefab;
    public Monster? monster;
    public PoolRef poolRef;
    public GameObject? projectorObj;
    public ShadowProjector? projector;
    public Camera? projectorCam;
    public ShadowDrawTarget? drawTargetObject;
    public List<Light> lights = [];
    public bool lightSearchComplete;
    public float height = 1f;
    public int shadowBlockingMask;

    protected override void Awake()
    {
        monster = GetComponent<Monster>() ?? GetComponentInParent<Monster>(true);
        if (!lightSearchComplete)
        {
            Scenes.FindAll(lights, includeInactive: true);
            lightSearchComplete = true;
        }
        var origin = Transform.Position;
        var up = Transform.Up;
        // Height is the furthest child transform along the monster's up axis in its pose at Awake,
        // and never less than 1: children at 0.4 and 1.8 give 1.8, while a figure reaching 0.6
        // gives 1.
        var h = 1f;
        foreach (var t in GameObject.GetComponentsInChildren<Transform>(true))
        {
            h = MathF.Max(h, Vector3.Dot(t.Position - origin, up));
        }
        height = h;
        shadowBlockingMask = Monster.Bit("Default") | Monster.Bit("Dynamic") | Monster.Bit("Door") | Monster.Bit("HidingBox");
    }

    protected override void OnEnable()
    {
        GameObject? obj;
        if (assetRef_HardShadowProjectorPrefab.IsValid)
        {
            poolRef = PoolObject.Spawn(assetRef_HardShadowProjectorPrefab, Vector3.Zero, Quaternion.Identity, null, null, null);
            obj = poolRef.gameObject;
        }
        else
        {
            // No template authored: a plain projector does the same work.
            obj = new GameObject("ShadowProjector");
            obj.AddComponent<ShadowProjector>();
            obj.AddComponent<ShadowDrawTarget>();
        }
        // Without an object the fields stay null, and LateUpdate then leaves before it aims.
        if (obj is null)
        {
            return;
        }
        projectorObj = obj;
        projector = obj.GetComponentInChildren<ShadowProjector>(true);
        projectorCam = obj.GetComponentInChildren<Camera>(true);
        drawTargetObject = obj.GetComponentInChildren<ShadowDrawTarget>(true);
        obj.Name = GameObject.Name + "_" + (assetRef_HardShadowProjectorPrefab.Name ?? "ShadowProjector");
        SetDrawTarget(Transform);
        // Hidden until LateUpdate has placed it, so no shadow shows from the spawn pose.
        obj.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A nonzero handle marks a projector that came from the pool and must return there; a
        // self-made one has no other owner and is destroyed.
        if (poolRef.handle != 0)
        {
            poolRef.Despawn(false, true, true);
        }
        else if (IsAlive(projectorObj))
        {
            Destroy(projectorObj);
        }
        projectorObj = null;
        projector = null;
        projectorCam = null;
        drawTargetObject = null;
    }

    protected override void LateUpdate()
    {
        var p = LightPosition();
        // Zero is the signal for no usable light. The squared limit 1e-10 means a length below
        // 0.00001.
        if (p.LengthSquared() < 1e-10f || monster is not { } m)
        {
            if (IsAlive(projectorObj) && projectorObj.ActiveSelf)
            {
                projectorObj.SetActive(false);
            }
            return;
        }
        if (!IsAlive(projectorObj))
        {
            return;
        }
        var mt = m.Transform;
        // OnEnable could name only this object's transform; the monster may sit on a parent, so
        // its transform replaces it here.
        SetDrawTarget(mt);
        if (!Aim(projectorObj.Transform, mt, p, height, out var far))
        {
            return;
        }
        if (projector is not null)
        {
            projector.NearClipPlane = NearClip;
            projector.FarClipPlane = far;
        }
        if (projectorCam is not null)
        {
            projectorCam.NearClipPlane = NearClip;
            projectorCam.FarClipPlane = far;
        }
        if (!projectorObj.ActiveSelf)
        {
            projectorObj.SetActive(true);
        }
    }

    /// <summary>
    /// Places a projector at the light <paramref name="p"/> aimed at the middle of a figure
    /// <paramref name="figureHeight"/> tall, and gives the far plane that holds its depth; false when the
    /// light sits at the figure's middle.
    /// </summary>
    public static bool Aim(Transform projector, Transform figure, Vector3 p, float figureHeight, out float far)
    {
        // Set before the early exit so that the out value is usable even when the aim fails: 0.5 +
        // 10 = 10.5.
        far = NearClip + 10f;
        projector.Position = p;
        var basePos = figure.Position;
        var c = basePos + (figure.Up * figureHeight * 0.5f);
        var u = c - p;
        if (u.LengthSquared() == 0f)
        {
            return false;
        }
        var along = Vector3.Dot(Vector3.Normalize(u), MathX.Up);
        // LookRotation needs an up hint that is not parallel to the view. Within about 2.6 degrees
        // of vertical (cosine 0.999) the world up would be, so a forward axis stands in.
        var upHint = along > 0.999f ? -MathX.Forward : along < -0.999f ? MathX.Forward : MathX.Up;
        projector.Rotation = MathX.LookRotation(u, upHint);
        var top = figure.TransformPoint(new Vector3(0f, figureHeight, 0f));
        // The vector u is not normalised, so these are depths of feet, top and middle multiplied
        // by its length. For a light 5 above the feet of an upright figure 2 tall, u is 4 long: g
        // is 20, h is 12, a is 16.
        var g = Vector3.Dot(u, basePos - p);
        var h = Vector3.Dot(u, top - p);
        var a = Vector3.Dot(u, c - p);
        // Takes the deeper of feet and top. In that example a is below g, so d is 20 and far
        // becomes 80; a small d falls back to 10.5.
        var d = a <= g ? g : MathF.Max(g, h);
        far = MathF.Max(NearClip + 10f, 4f * d);
        return true;
    }

    /// <summary>The room's monster light when the room shows its art and nothing stands between; else zero.</summary>
    private Vector3 LightPosition()
    {
        if (monster?.currentNode?.room is not { } room || !room.IsArtRoomEnabled())
        {
            return Vector3.Zero;
        }
        var mt = monster.Transform;
        // Without a head the monster's own position serves for both points, and the middle falls
        // at its base.
        var headPos = (monster.head ?? mt).Position;
        var mid = (headPos + mt.Position) * 0.5f;
        var p = room.GetNearestMonsterLight(mid);
        var toMid = mid - p;
        var distance = toMid.Length();
        // No light, or a light exactly at the middle, leaves no ray to cast, so the point goes
        // back as it is.
        if (p.LengthSquared() < 1e-10f || distance <= 0f)
        {
            return p;
        }
        return Physics.Raycast(p, toMid, out _, distance, shadowBlockingMask) ? Vector3.Zero : p;
    }

    private void SetDrawTarget(Transform target)
    {
        // A separate draw target component takes precedence; the projector's own field is used
        // only when there is none.
        if (drawTargetObject is not null)
        {
            drawTargetObject.Target = target;
        }
        else if (projector is not null)
        {
            projector.DrawTarget = target;
        }
    }
}
