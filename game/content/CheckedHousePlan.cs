namespace Velta.Game.Content;

/// <summary>
/// A house plan that passed its checks against a set of sound groups, so a build made from it need not check
/// it again (the plan can be read and checked while the program waits anyway). Made only by <see cref="Check"/>.
/// </summary>
public sealed class CheckedHousePlan
{
    private CheckedHousePlan(HousePlan plan, string file, IReadOnlySet<string> soundGroups)
    {
        Plan = plan;
        File = file;
        SoundGroups = soundGroups;
    }

    public HousePlan Plan { get; }

    /// <summary>The file the plan was read from; faults found while building name it.</summary>
    public string File { get; }

    /// <summary>The sound groups the plan was checked against; its build uses them.</summary>
    public IReadOnlySet<string> SoundGroups { get; }

    /// <summary>Checks the plan in full; a fault throws <see cref="HousePlanException"/> with the file, the object and the reason.</summary>
    public static CheckedHousePlan Check(HousePlan plan, string file, IReadOnlySet<string> soundGroups)
    {
        HousePlanChecks.Check(plan, file, soundGroups);
        return new CheckedHousePlan(plan, file, soundGroups);
    }
}
