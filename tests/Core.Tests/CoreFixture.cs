using Olvane.SharedCore;
using Velta.Engine;
using Velta.Tests.Shared;

namespace Velta.Core.Tests;

/// <summary>
/// A headless engine with its own content folder. Disposing quits the engine, resets it (which forgets the
/// framework's services) and removes the folder.
/// </summary>
internal sealed class CoreFixture : IDisposable
{
    public CoreFixture()
    {
        Host = new HeadlessHost();
        Root = Path.Combine(Path.GetTempPath(), "velta-core-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content"));
        Resources.ContentRoot = Path.Combine(Root, "content");
    }

    public HeadlessHost Host { get; }

    public string Root { get; }

    /// <summary>Writes content/<paramref name="resource"/>.json.</summary>
    public void Write(string resource, string json)
    {
        var path = Path.Combine(Root, "content", resource + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>The messages of the error-log wrapper's lines, without the time and calling class.</summary>
    public List<string> Errors() => ErrorLines.Of(Host);

    /// <summary>Steps frames until the condition holds, giving background loads real time; false after 10 s.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>An entry type of the tests: counts its initializations and can be told to fail them.</summary>
[Serializable]
public class CountingEntry : ManagedEntry
{
    public int score;

    [NonSerialized]
    public int initializations;

    [NonSerialized]
    public bool fail;

    protected override void Initialize(IManagedEntryService entryService)
    {
        initializations++;
        if (fail)
        {
            throw new InvalidOperationException("broken " + internalName);
        }
    }
}

[Serializable]
public class OtherEntry : ManagedEntry
{
}
