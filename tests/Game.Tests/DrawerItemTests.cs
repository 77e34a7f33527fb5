using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>An item kept in a drawer of the built house: it slides out with the drawer and stays a target of its own.</summary>
public sealed class DrawerItemTests
{
    [Theory]
    [InlineData("M_InkDrawer", "C_Ink")]
    [InlineData("M_BookDrawer", "C_Book")]
    public void An_item_in_a_drawer_moves_with_it_and_is_not_part_of_the_drawers_shape(string drawerName, string itemName)
    {
        using var f = new HousePlanFixture();
        var house = f.Build();
        f.Host.Step();
        var drawer = house.Targets[drawerName];
        var item = house.Collectibles[itemName];
        Assert.Same(drawer.Transform.Find("Moving"), item.Transform.Parent);
        var shape = drawer.GetComponent<MultiCollider>()!;
        Assert.NotEmpty(shape.colliders);
        Assert.DoesNotContain(shape.colliders, c => c is not null && c.GameObject.GetComponentInParent<Collectible>() is not null);
    }
}
