using Velta.Engine;
using Velta.Game.Content;

namespace Velta.Game.Tests;

/// <summary>The shipped house plan, read fresh for each use so a test may damage its copy; and a host to build it in.</summary>
internal sealed class HousePlanFixture : IDisposable
{
    private static byte[]? s_bytes;

    public HousePlanFixture()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public static string File => HousePlanReader.ShippedFile;

    /// <summary>A fresh copy of the shipped plan.</summary>
    public static HousePlan Plan()
    {
        s_bytes ??= System.IO.File.ReadAllBytes(File);
        return HousePlanReader.Read(s_bytes, File);
    }

    public static HashSet<string> Sounds => HousePlanReader.ShippedSoundGroups();

    public HouseScene Build(HousePlan? plan = null, bool merge = true) =>
        HouseBuilder.Build(plan ?? Plan(), File, new HouseBuildOptions { MergeStatic = merge, SoundGroups = Sounds });

    public List<string> Errors()
    {
        var list = new List<string>();
        foreach (var e in Host.Log!.Entries)
        {
            if (e.Level is LogLevel.Error or LogLevel.Exception)
            {
                list.Add(e.Message);
            }
        }
        return list;
    }

    public void Dispose() => Host.Dispose();
}
