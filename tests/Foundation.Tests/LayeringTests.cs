/*
 * Guards the dependency direction by reading the references recorded in the compiled assembly that
 * holds ManagedEntry; a project reference whose types are never used would not appear there.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class LayeringTests
{
    [Fact]
    public void The_foundation_stands_on_the_engine_and_the_standard_library_only()
    {
        var foundation = typeof(ManagedEntry).Assembly;
        var references = foundation.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Contains("Velta.Engine", references);
        var upward = references.Where(n => !n.StartsWith("System", StringComparison.Ordinal) && n is not ("Velta.Engine" or "netstandard" or "mscorlib"));
        Assert.Empty(upward);
    }
}
