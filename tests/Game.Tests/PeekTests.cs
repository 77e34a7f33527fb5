/*
 * Tests peeking out of a hiding place with the on-screen stick. PlayerFixture supplies a house
 * whose node H is a hiding place with a peek box; the mouse stands in for finger 0. The rig reads
 * the input during a host step, so a change of mouse or node is followed by a step before the
 * result is checked. A peek depends on where the press began, and while it lasts the rig sets
 * hiding and eases its camera towards PeekPoint.
 */
using System.Numerics;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class PeekTests
{
    /// <summary>The level UI's peek stick, as the rig found it.</summary>
    private static Button PeekStick(PlayerFixture f) => f.Rig.peekStickButton ?? throw new InvalidOperationException("the rig found no peek stick");

    /// <summary>
    /// The Peek object sits at y = 0.5 and its box is centred 1 higher, at 1.5, so the upper face
    /// of the one-unit box is at y = 2. DOWN and RIGHT give the object's own position, y = 0.5.
    /// </summary>
    [Theory]
    [InlineData(PlayerNode.BestHideDirection.UP, 10f, 2f, 0f)]
    [InlineData(PlayerNode.BestHideDirection.DOWN, 10f, 0.5f, 0f)]
    [InlineData(PlayerNode.BestHideDirection.RIGHT, 10f, 0.5f, 0f)]
    public void The_peek_point_is_the_face_of_the_peek_box_on_the_named_side_or_its_position(
        PlayerNode.BestHideDirection direction, float x, float y, float z)
    {
        using var f = new PlayerFixture();
        f.StartAt("H");
        f["H"].oneTouchHideDirection = direction;

        Assert.Equal(new Vector3(x, y, z), f.Rig.PeekPoint());
    }

    [Fact]
    public void A_finger_that_begins_on_the_stick_peeks_until_it_lifts_then_the_eye_eases_back()
    {
        using var f = new PlayerFixture();
        f.StartAt("H");
        f["H"].oneTouchHideDirection = PlayerNode.BestHideDirection.UP;
        var stick = PeekStick(f);
        // The stick becomes active during a step at a hiding place, so it must be shown before the
        // press.
        f.Host.Step();
        Assert.True(stick.GameObject.ActiveSelf);
        var eye = f.Rig.activeCamera!;

        f.Host.Input.MousePosition = ScriptedPlayer.PeekStickCentre();
        f.Host.Input.PressMouse();
        f.Host.Step();
        Assert.Equal(0, f.Rig.peekFinger);
        Assert.True(f.Rig.hiding);
        Assert.True(f.Rig.IsLookyLoosLocked());

        // Dragged off the stick, the finger still peeks.
        f.Host.Input.MousePosition = new Vector2(700, 400);
        f.Host.RunSeconds(3f);
        Assert.Equal(0, f.Rig.peekFinger);
        // The eye approaches the upper face of the box by easing, so a small remainder is allowed
        // after three seconds.
        var distance = Vector3.Distance(eye.Position, new Vector3(10, 2, 0));
        Assert.InRange(distance, 0f, 0.016f);

        f.Host.Input.ReleaseMouse();
        f.Host.Step();
        // Two frames pass before the state is read, so the release has been handled and the return
        // has begun.
        f.Host.Step();
        Assert.Equal(-1, f.Rig.peekFinger);
        Assert.False(f.Rig.hiding);
        var before = eye.LocalPosition.Length();
        f.Host.Step();
        // Each 1/60 s frame removes 4/60 of the remaining offset: an offset of 1.5 becomes 1.4.
        // The eye's resting place is its local origin.
        Assert.Equal(before * (1f - (4f / 60f)), eye.LocalPosition.Length(), 3);
        f.Host.RunSeconds(3f);
        Assert.InRange(eye.LocalPosition.Length(), 0f, 0.01f);
    }

    [Fact]
    public void No_finger_peeks_away_from_a_hiding_place_or_when_it_began_off_the_stick()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        var stick = PeekStick(f);
        f.Host.Step();
        Assert.False(stick.GameObject.ActiveSelf);

        // Pressing where the stick would be has no effect at A1, since that node is no hiding
        // place.
        f.Host.Input.MousePosition = ScriptedPlayer.PeekStickCentre();
        f.Host.Input.PressMouse();
        f.Host.Step();
        Assert.Equal(-1, f.Rig.peekFinger);
        f.Host.Input.ReleaseMouse();
        f.Host.Step();

        f.Controller.TeleportToNode(f["H"]);
        f.Host.Step();
        // This press begins off the stick and is dragged onto it later. The starting point
        // decides, so the finger is not taken as a peek.
        f.Host.Input.MousePosition = new Vector2(700, 400);
        f.Host.Input.PressMouse();
        f.Host.Step();
        f.Host.Input.MousePosition = ScriptedPlayer.PeekStickCentre();
        f.Host.Step();
        Assert.Equal(-1, f.Rig.peekFinger);
    }

    [Fact]
    public void The_peek_stick_shows_the_sprite_of_the_nodes_direction()
    {
        using var f = new PlayerFixture();
        f.StartAt("H");
        var stick = PeekStick(f);
        // Two different sprites are set so that a wrong choice would be seen; the node asks for
        // the left one.
        f.Rig.peekDown = new Sprite("down", null, default);
        f.Rig.peekLeft = new Sprite("left", null, default);
        f["H"].oneTouchHideDirection = PlayerNode.BestHideDirection.LEFT;

        f.Host.Step();

        Assert.Same(f.Rig.peekLeft, stick.Image!.Sprite);
    }
}
