using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// The drawn room paired by name with a design room: a lit and a dark version of the scenery, run-time
/// overrides of named lights, and where a monster's shadow light is.
/// </summary>
public partial class ArtRoom : Behaviour
{
    public GameObject? litChild;

    public GameObject? darkChild;

    public Transform? monsterShadowProjectorLit;

    public Transform? monsterShadowProjectorDark;

    protected override void Awake()
    {
        if (GetComponentInParent<ArtHouse>(true) is { } house)
        {
            house.SetRoom(GameObject.Name, this);
        }
    }

    /// <summary>Shows the lit or the dark version and applies the light overrides; <paramref name="start"/> is not used.</summary>
    public void Light(bool b, bool start)
    {
        _ = start;
        if (!IsAlive(litChild) || !IsAlive(darkChild))
        {
            Debug.LogError(GameObject.Name + " has unassigned light or dark ", this);
            return;
        }
        if (ReferenceEquals(litChild, darkChild))
        {
            litChild.SetActive(true);
        }
        else
        {
            litChild.SetActive(b);
            darkChild.SetActive(!b);
        }
        ApplyLampOverride(b);
        ApplyStudyAOverride(b);
        ApplyStudyMonsterLightOverride(b);
        ApplyFireplaceOverride();
        ApplyKitchenOverride(b);
    }

    public Vector3 GetMonsterShadowLight(bool lit)
    {
        var projector = lit ? monsterShadowProjectorLit : monsterShadowProjectorDark;
        if (IsAlive(projector))
        {
            return projector.Position;
        }
        var version = lit ? litChild : darkChild;
        if (IsAlive(version) && version.GetComponentInChildren<Light>(true) is { } light)
        {
            return light.Transform.Position;
        }
        Debug.LogError(GameObject.Name + " has no assigned light projectors and no lights when lit " + (lit ? "True" : "False"), this);
        return Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        // Other code touches the kitchen's lights too; re-applying each late frame keeps them as set.
        if (kitchenHasLastLitState && GameObject.Name == KITCHEN_ROOM_NAME)
        {
            ApplyKitchenOverride(kitchenLastLitState);
        }
    }

    /// <summary>The first object named <paramref name="name"/> below <paramref name="parent"/>, depth first; the parent itself is never compared.</summary>
    public static Transform? FindDeepChild(Transform? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }
            if (FindDeepChild(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every object below <paramref name="parent"/> that satisfies <paramref name="predicate"/>, depth first.</summary>
    public static void FindDeepChildren(Transform? parent, Func<Transform, bool> predicate, List<Transform> results)
    {
        if (parent is null)
        {
            return;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (predicate(child))
            {
                results.Add(child);
            }
            FindDeepChildren(child, predicate, results);
        }
    }
}
