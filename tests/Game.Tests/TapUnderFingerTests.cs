using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>
/// A tap reaches what is drawn under the finger: a small item in front of a larger many-mesh prop (a bottle in a
/// pulled-out drawer) takes the tap whichever of the two the tracker lists first, and the prop keeps its taps elsewhere.
/// </summary>
public sealed class TapUnderFingerTests
{
    private static LookFixture Level(CameraController.Mode mode)
    {
        var f = new LookFixture(mode, tracker: true);
        f.Rig.useClick = true;
        f.Host.Input.Dpi = 96f;
        return f;
    }

    private static LookyLoo Prop(Vector3 at, Vector3 size) =>
        LookFixture.Target("Drawer", at, go =>
        {
            go.AddComponent<BoxCollider>().Size = size;
            // A moving prop (its shape a MultiCollider) stays tappable while the eye is off it, as a drawer does.
            go.AddComponent<MovingThing>();
        });

    private static LookyLoo Item(Vector3 at, float radius) =>
        LookFixture.Target("Ink", at, go => go.AddComponent<SphereCollider>().Radius = radius);

    private static void Offer(LookFixture f, params LookyLoo[] loos)
    {
        f.Host.Step();
        foreach (var loo in loos)
        {
            f.Tracker!.AddToActiveNodes(loo);
        }
        f.Host.RunFrames(3);
    }

    private static void TapOn(LookFixture f, Vector3 point)
    {
        var s = f.Camera.WorldToScreenPoint(point);
        f.Host.Input.MousePosition = new Vector2(s.X, s.Y);
        f.Host.Input.PressMouse();
        f.Host.RunFrames(3);
        f.Host.Input.ReleaseMouse();
        f.Host.RunFrames(2);
    }

    [Theory]
    [InlineData(CameraController.Mode.TouchOnly, true)]
    [InlineData(CameraController.Mode.TouchOnly, false)]
    [InlineData(CameraController.Mode.GyroFullScreen, true)]
    [InlineData(CameraController.Mode.GyroFullScreen, false)]
    public void An_item_in_front_of_a_prop_near_the_same_screen_point_takes_the_tap(CameraController.Mode mode, bool propListedFirst)
    {
        using var f = Level(mode);
        var prop = Prop(new Vector3(0f, 0f, 6f), Vector3.One);
        var item = Item(new Vector3(0.05f, 0f, 5f), 0.1f);
        if (propListedFirst)
        {
            Offer(f, prop, item);
        }
        else
        {
            Offer(f, item, prop);
        }

        TapOn(f, item.Transform.Position);

        Assert.Equal(1, LookFixture.Triggers(item));
        Assert.Equal(0, LookFixture.Triggers(prop));
    }

    [Theory]
    [InlineData(CameraController.Mode.TouchOnly)]
    [InlineData(CameraController.Mode.GyroFullScreen)]
    public void A_tap_on_the_prop_beside_a_nearby_item_goes_to_the_prop(CameraController.Mode mode)
    {
        using var f = Level(mode);
        var prop = Prop(new Vector3(0f, 0f, 6f), Vector3.One);
        // Within the tap margin of the finger on the screen, but the finger's ray passes beside it.
        var item = Item(new Vector3(0.12f, 0f, 5f), 0.05f);
        Offer(f, item, prop);

        TapOn(f, prop.Transform.Position);

        Assert.Equal(0, LookFixture.Triggers(item));
        Assert.Equal(1, LookFixture.Triggers(prop));
    }

    [Theory]
    [InlineData(CameraController.Mode.TouchOnly)]
    [InlineData(CameraController.Mode.GyroFullScreen)]
    public void A_target_the_tracker_lists_twice_is_clicked_once_by_one_tap(CameraController.Mode mode)
    {
        using var f = Level(mode);
        var prop = Prop(new Vector3(0f, 0f, 6f), Vector3.One);
        // Offered by two nodes at once.
        Offer(f, prop);
        f.Tracker!.activeLoos.Add(prop);

        TapOn(f, prop.Transform.Position);

        Assert.Equal(1, LookFixture.Triggers(prop));
    }

    [Fact]
    public void An_item_under_the_finger_that_may_not_be_used_leaves_the_tap_to_the_prop()
    {
        using var f = Level(CameraController.Mode.TouchOnly);
        var prop = Prop(new Vector3(0f, 0f, 6f), Vector3.One);
        var item = Item(new Vector3(0.05f, 0f, 5f), 0.1f);
        f.Tracker!.looBlackList.Add(item);
        Offer(f, prop, item);

        TapOn(f, item.Transform.Position);

        Assert.Equal(0, LookFixture.Triggers(item));
        Assert.Equal(1, LookFixture.Triggers(prop));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_eye_resting_on_a_prop_a_tap_through_something_in_front_of_it_does_not_reach_the_prop(bool inFrontIsATarget)
    {
        using var f = Level(CameraController.Mode.GyroFullScreen);
        // The eye's own ray meets the prop's uncovered middle; the finger lands well off it, where something stands in front.
        var prop = Prop(new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 1f));
        var front = new Vector3(0.5f, 0f, 5f);
        LookyLoo? item = null;
        if (inFrontIsATarget)
        {
            item = Item(front, 0.1f);
            Offer(f, prop, item);
        }
        else
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = front;
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.1f);
            Offer(f, prop);
        }
        Assert.True(prop.CheckMultiCollision(1f), "the eye does not rest on the prop");

        TapOn(f, front);

        Assert.Equal(0, LookFixture.Triggers(prop));
        if (item is not null)
        {
            Assert.Equal(1, LookFixture.Triggers(item));
        }
    }
}
