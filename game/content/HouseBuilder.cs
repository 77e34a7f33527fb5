using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>How a house is built: merged scenery or one object per primitive, with or without the camera rig.</summary>
public sealed class HouseBuildOptions
{
    /// <summary>Merge each art room version's static primitives into one mesh per material.</summary>
    public bool MergeStatic { get; init; } = true;

    /// <summary>Build the camera rig and connect it to the house.</summary>
    public bool BuildRig { get; init; } = true;

    /// <summary>Sound groups the plan may name; null reads the content's recipe files.</summary>
    public IReadOnlySet<string>? SoundGroups { get; init; }
}

/// <summary>
/// Expands a house plan into the gameplay scene's house: the design hierarchy (floors, rooms, player and
/// monster nodes, doors, switches, props, burned books), the art house with lit and dark rooms built from
/// primitives, the room emitters, the collectibles and the camera rig with its event connections. The plan
/// is checked in full first, so a faulty plan builds nothing.
/// </summary>
public static partial class HouseBuilder
{
    public const float EyeHeight = 1.6f;

    /// <summary>Builds the house into the scene that is being built (or the active one).</summary>
    public static HouseScene Build(HousePlan plan, string file, HouseBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        options ??= new HouseBuildOptions();
        HousePlanChecks.Check(plan, file, options.SoundGroups ?? HousePlanReader.ShippedSoundGroups());
        return Construct(plan, file, options);
    }

    /// <summary>Builds a plan checked already, with the sound groups it was checked against.</summary>
    public static HouseScene Build(CheckedHousePlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        return Construct(plan.Plan, plan.File, new HouseBuildOptions { SoundGroups = plan.SoundGroups });
    }

    private static HouseScene Construct(HousePlan plan, string file, HouseBuildOptions options)
    {
        HouseLayers.EnsureNamed();
        var build = new HouseConstruction(plan, file, options);
        try
        {
            return build.Run();
        }
        catch (Exception e) when (e is not HousePlanException)
        {
            build.Abandon();
            throw new HousePlanException(file, build.CurrentObject, "building failed: " + e.Message, e);
        }
        catch
        {
            build.Abandon();
            throw;
        }
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        return go;
    }
}
