using System.Numerics;

namespace Velta.Game.Tests;

public sealed class HousePlanGeometryCheckTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public HousePlanGeometryCheckTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_shipped_plan_has_no_faces_in_one_plane_and_no_item_inside_furniture()
    {
        var faults = HousePlanGeometryChecks.Faults(HousePlanFixture.Plan(), HousePlanFixture.File).ToList();
        foreach (var (o, r) in faults)
        {
            _out.WriteLine(o + ": " + r);
        }
        Assert.Empty(faults);
    }
}
