/*
 * Drives a small house of named nodes through simulated mouse input and checks what the rig and
 * the movement controller hold afterwards. House wires the fixture with look targets, one-way
 * links between footprints and a tracker that listens to the movement controller. Each test but
 * the seed one builds its own house, starts the player at A1 and then acts through a
 * ScriptedPlayer on the fixture's host.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The scripted player works the rig only through the mouse: drags turn, clicks tap, the stick hides.</summary>
public sealed class ScriptedPlayerTests
{
    private static PlayerFixture House(bool reverse = false)
    {
        var f = new PlayerFixture(h =>
        {
            h.Rig.singleCamParent!.GetComponent<Camera>()!.IsMainCamera = true;
            h.Rig.useClick = true;
            h.Rig.reverseControls = reverse;
            var tracker = h.RigObject.AddComponent<LookyLooTracker>();
            h.Player.lookyLooTracker = tracker;
            // The adjacency lists hold look targets, not nodes, so each node needs its LookyLoo
            // before the links below look it up.
            foreach (var name in new[] { "A1", "A2", "B1", "H", "S", "Top" })
            {
                h[name].GameObject.AddComponent<LookyLoo>();
            }
            // Links run one way: A1 and A2 lead to each other, as do A1 and H, but A2 to B1 and B1
            // to S have no way back.
            h["A1"].adjacentNodes.Add(h["A2"].GetComponent<LookyLoo>()!);
            h["A1"].adjacentNodes.Add(h["H"].GetComponent<LookyLoo>()!);
            h["A2"].adjacentNodes.Add(h["A1"].GetComponent<LookyLoo>()!);
            h["H"].adjacentNodes.Add(h["A1"].GetComponent<LookyLoo>()!);
            h["A2"].adjacentNodes.Add(h["B1"].GetComponent<LookyLoo>()!);
            h["B1"].adjacentNodes.Add(h["S"].GetComponent<LookyLoo>()!);
            // Off the square, so that no footprint lies exactly beside the eye while it faces the hiding place.
            h["H"].Transform.Position = new Vector3(10, 0, -1);
            h.Controller.onArrived.AddPersistentListener(tracker, nameof(LookyLooTracker.ActivateRelevantNodes));
            h.Controller.onNodeChanged.AddPersistentListener(tracker, nameof(LookyLooTracker.OnNodeChanged));
        });
        new GameObject("Reticle").AddComponent<ReticleFiller>();
        return f;
    }

    /// <summary>
    /// The rows give y relative to a height of 1.5, so (0, 5, 3) becomes the point (0, 6.5, 3). The
    /// reversed rows need LookAt to flip the sign of its drags, or each drag would turn the view
    /// further off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(8f, 0f, 2f, false)]
    [InlineData(-6f, 1f, -4f, false)]
    [InlineData(0f, 5f, 3f, false)]
    [InlineData(-3f, -1f, 2f, false)]
    [InlineData(8f, 0f, 2f, true)]
    [InlineData(0f, 4f, -6f, true)]
    public void Dragging_turns_the_view_onto_any_point_also_with_reversed_controls(float x, float y, float z, bool reverse)
    {
        using var f = House(reverse);
        f.StartAt("A1");
        var player = new ScriptedPlayer(f.Host);
        var point = new Vector3(x, y + 1.5f, z);

        Assert.True(player.LookAt(point), "the view did not reach " + point + "; it is off by " + ScriptedPlayer.AnglesTo(point));

        // Turning only looks: nothing was tapped and the player stays put.
        Assert.False(f.Controller.isMoving);
        Assert.Same(f["A1"], f.Controller.currentNode);
    }

    [Fact]
    public void Tapping_a_footprint_behind_the_player_walks_there_and_back()
    {
        using var f = House();
        f.StartAt("A1");
        var player = new ScriptedPlayer(f.Host);

        Assert.True(player.WalkTo(f["A2"]));
        Assert.InRange(Vector3.Distance(f["A2"].Transform.Position, f.RigTransform.Position), 0f, 0.1f);
        Assert.True(player.WalkTo(f["A1"]));
        Assert.Same(f["A1"], f.Controller.currentNode);
    }

    [Fact]
    public void A_route_follows_the_offered_footprints_and_rides_the_stairs_to_their_far_end()
    {
        using var f = House();
        f.StartAt("A1");
        var player = new ScriptedPlayer(f.Host);

        // A route leaves out its start and ends at the node to tap: S stands last because arriving
        // there carries the player on to Top. House adds no link out of Top, so the way back is
        // null.
        Assert.Equal([f["A2"], f["B1"], f["S"]], ScriptedPlayer.Route(f["A1"], f["Top"]));
        Assert.Null(ScriptedPlayer.Route(f["Top"], f["A1"]));

        Assert.True(player.WalkRoute(f["Top"]));
        Assert.Same(f["Top"], f.Controller.currentNode);
    }

    [Fact]
    public void Holding_the_peek_stick_at_a_hiding_place_hides_until_it_is_let_go()
    {
        using var f = House();
        f.StartAt("A1");
        var player = new ScriptedPlayer(f.Host);
        Assert.True(player.WalkTo(f["H"]));

        player.HoldPeek();
        Assert.Equal(0, f.Rig.peekFinger);
        player.Wait(1f);
        Assert.True(f.Rig.hiding);

        player.ReleasePeek();
        // ReleasePeek has already stepped the frame of the release; hiding is read one frame after
        // that.
        f.Host.Step();
        Assert.False(f.Rig.hiding);
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_draws()
    {
        using var host = new HeadlessHost();
        _ = new ScriptedPlayer(host, 7);
        // Both values are first draws after seeding, here with 7 and 8. The second player reseeds
        // the same static sources, so the draws start over instead of continuing.
        var first = (NightCondition.RandomSource.Next(), Room.PlacementRandom.Next());
        _ = new ScriptedPlayer(host, 7);
        Assert.Equal(first, (NightCondition.RandomSource.Next(), Room.PlacementRandom.Next()));
    }
}
