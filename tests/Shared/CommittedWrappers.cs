using System.Reflection;
using Velta.Tools.WrapperGen;

namespace Velta.Tests.Shared;

/// <summary>The check that an assembly's committed entry wrappers are what the generator writes now; linked into each test project that owns generated wrappers.</summary>
internal static class CommittedWrappers
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velta.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("repository root");
    }

    /// <param name="generatedFolder">The folder below the repository root, e.g. "core/generated".</param>
    /// <param name="remedy">What a stale file's message tells the developer to run.</param>
    public static void AssertCurrent(Assembly assembly, string generatedFolder, string remedy)
    {
        var folder = Path.Combine(RepositoryRoot(), generatedFolder);
        var expected = WrapperGenerator.Generate(assembly);
        var committed = Directory.GetFiles(folder, "*" + WrapperGenerator.FileSuffix).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(expected.Keys, committed);
        foreach (var (name, text) in expected)
        {
            Assert.True(text == File.ReadAllText(Path.Combine(folder, name)), name + " is stale: " + remedy);
        }
    }
}
