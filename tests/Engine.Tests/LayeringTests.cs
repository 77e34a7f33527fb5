/*
 * Guards the direction of project references. The test walks up from the test binaries to the
 * folder that holds Velta.slnx, loads every project file below it, and ranks a project by the top
 * folder it lies in. A reference passes only if its target ranks lower than the project that makes
 * it.
 */
using System.Xml.Linq;

namespace Velta.Engine.Tests;

/// <summary>Project references point down the layers only: engine, foundation, core, ui, game, app, desktop.</summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Lowest layer first: the index is the rank, so the order of this list is the rule itself.
    /// </summary>
    private static readonly string[] Layers = ["engine", "foundation", "core", "ui", "game", "app", "desktop"];

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velta.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Velta.slnx not found above " + AppContext.BaseDirectory);
    }

    private static int LayerOf(string root, string projectPath)
    {
        // Separators are unified first, so splitting on '/' finds the top folder on Windows too.
        var rel = Path.GetRelativePath(root, projectPath).Replace('\\', '/');
        var top = rel.Split('/')[0];
        return Array.IndexOf(Layers, top);
    }

    [Fact]
    public void No_project_references_a_higher_layer()
    {
        var root = RepoRoot();
        var violations = new List<string>();
        var checkedCount = 0;
        foreach (var csproj in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories))
        {
            if (csproj.Contains("/bin/", StringComparison.Ordinal) || csproj.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }
            var layer = LayerOf(root, csproj);
            if (layer < 0)
            {
                continue; // tests and benchmarks may reference anything
            }
            checkedCount++;
            foreach (var reference in XDocument.Load(csproj).Descendants("ProjectReference"))
            {
                var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(csproj)!, reference.Attribute("Include")!.Value));
                var targetLayer = LayerOf(root, target);
                // Equal ranks fail as well: "ui" (3) may reference "core" (2), but not another
                // project under "ui".
                if (targetLayer >= layer)
                {
                    violations.Add(Path.GetRelativePath(root, csproj) + " -> " + Path.GetRelativePath(root, target));
                }
            }
        }
        // With no projects found the list of violations would be empty and the test would pass
        // without checking anything.
        Assert.True(checkedCount >= 2, "expected to find the layer projects under " + root);
        Assert.Empty(violations);
    }
}
