/*
 * Checks what walking costs: a range table picks a speed modifier, a clamped value holds energy or
 * fatigue, and the traversal component combines them. Data supplies the numbers the expectations
 * are worked from, and Rig builds the slider, controller and traversal and runs one frame. The
 * tests play a move by setting isMoving and calling OnMove, which clears the flag to refuse the
 * walk. Recovery starts only with OnArrived.
 */
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class TraversalTests
{
    /// <summary>
    /// The third range overlaps the other two on purpose, so the order of entries decides: 0.29
    /// fits the first and the third and must give 1, not 0.25.
    /// </summary>
    private static MovementData Data()
    {
        var d = DataAsset.CreateInstance<MovementData>();
        d.energy = new CostRecoverSet { cost = -0.25f, recoverRate = 0.01f, startValue = 0.5f, minValue = 0f, maxValue = 2f };
        d.fatigue = new CostRecoverSet { cost = 0.3f, recoverRate = -0.01f, startValue = 0f, minValue = 0f, maxValue = 1f };
        d.rangeModifiers =
        [
            new RangeModifier { low = 0f, high = 0.3f, modifier = 1f },
            new RangeModifier { low = 0.3f, high = 0.6f, modifier = 0.5f },
            new RangeModifier { low = 0.2f, high = 1f, modifier = 0.25f },
        ];
        return d;
    }

    /// <summary>
    /// The value 0.3 belongs to the second range because the upper bound is excluded. For the same
    /// reason 1 matches no entry, and like -0.1 it falls back to a modifier of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.29f, 1f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.59f, 0.5f)]
    [InlineData(0.6f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.1f, 1f)]
    public void The_range_table_takes_the_first_entry_closed_below_and_open_above(float value, float modifier) =>
        Assert.Equal(modifier, Data().GetModifierByValue(value));

    /// <summary>
    /// In the last case the minimum 0.8 lies above the maximum 0.2 and the result is 0.8.
    /// Math.Clamp would throw on such bounds, so it cannot simply stand in here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(2f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.8f, 0.2f, 0.8f)]
    public void A_value_is_clamped_and_crossed_bounds_give_the_minimum(float set, float min, float max, float value)
    {
        var v = new FloatListenable { valueMin = min, valueMax = max };
        v.SetValue(set);
        Assert.Equal(value, v.value);
    }

    /// <summary>
    /// A fresh value already holds 1, so setting 1 reports nothing. Adding 5 to 0.75 is clamped to
    /// 1 and reported; adding 5 again ends at 1 once more and stays silent. Changes are therefore
    /// judged after clamping.
    /// </summary>
    [Fact]
    public void Only_a_real_change_is_reported()
    {
        var v = new FloatListenable();
        var changes = new List<FloatValueChange>();
        v.onValueChange.AddListener(changes.Add);

        v.SetValue(1f);
        v.AdjustValue(-0.25f);
        v.AdjustValue(5f);
        v.AdjustValue(5f);

        Assert.Equal([(0.75f, 1f), (1f, 0.75f)], changes.Select(c => (c.value, c.lastValue)));
    }

    /// <summary>
    /// The slider exists before the traversal is made and is not handed to it; the traversal
    /// gathers it into moveSliders itself.
    /// </summary>
    private static (PlayerTraversal, PlayerNodeController, Slider) Rig(InteractionFixture f)
    {
        var canvas = new GameObject("Canvas");
        var slider = InteractionFixture.Child("EnergySlider", canvas.Transform);
        slider.AddComponent<RectTransform>();
        var s = slider.AddComponent<Slider>();
        var controller = InteractionFixture.Make<PlayerNodeController>("Nodes");
        var t = InteractionFixture.Make<PlayerTraversal>("Traversal", p =>
        {
            p.moveData = Data();
            p.overrideStartValues = true;
        });
        f.Host.Step();
        return (t, controller, s);
    }

    [Fact]
    public void A_move_pays_energy_adds_fatigue_and_slows_the_walk_and_energy_equal_to_the_cost_refuses_it()
    {
        using var f = new InteractionFixture();
        var (t, controller, slider) = Rig(f);
        Assert.Equal(0.5f, t.energy.value);
        Assert.Equal(2f, t.energy.valueMax);
        Assert.Equal(2f, slider.MaxValue);
        Assert.Equal([slider], t.moveSliders);

        controller.isMoving = true;
        t.OnMove(controller);
        Assert.True(controller.isMoving);
        Assert.False(t.recovering);
        // The modifier comes from fatigue before this move is charged: 0 gives 5 x 1. The 0.3
        // reached afterwards would already fall in the half-speed range.
        Assert.Equal(5f, controller.walkSpeed);
        Assert.Equal(0.25f, t.energy.value);
        Assert.Equal(0.3f, t.fatigue.value, 5);
        Assert.Equal(0.25f, slider.Value);

        // Without an arrival there is no recovery, so time alone must leave the energy as it was.
        f.Host.RunFrames(10, 0.02f);
        Assert.Equal(0.25f, t.energy.value);

        // Energy now equals the cost of 0.25 exactly. The move needs more than its cost, so it is
        // refused, and neither energy nor fatigue changes.
        controller.walkSpeed = controller.defaultWalkSpeed;
        t.OnMove(controller);
        Assert.False(controller.isMoving);
        Assert.Equal(0.25f, t.energy.value);
        Assert.Equal(0.3f, t.fatigue.value, 5);
        Assert.False(t.recovering);
    }

    [Fact]
    public void Recovery_runs_per_fixed_step_after_an_arrival_and_the_next_walk_follows_fatigue()
    {
        using var f = new InteractionFixture();
        var (t, controller, _) = Rig(f);
        controller.isMoving = true;
        t.OnMove(controller);

        t.OnArrived(null!);
        Assert.True(t.recovering);
        var before = t.energy.value;
        f.Host.RunSeconds(0.2f, 0.02f);
        // The step count is worked back from the energy gained at 0.01 a step, about 10 in 0.2 s.
        // One step either way is allowed, and fatigue must then have fallen by the same count.
        var steps = (int)MathF.Round((t.energy.value - before) / 0.01f);
        Assert.InRange(steps, 9, 11);
        Assert.Equal(0.3f - (steps * 0.01f), t.fatigue.value, 4);

        // Fatigue 0.45 lies in the second range, so the speed is 5 x 0.5 = 2.5.
        t.fatigue.SetValue(0.45f);
        controller.isMoving = true;
        t.OnMove(controller);
        Assert.Equal(2.5f, controller.walkSpeed);
    }

    [Fact]
    public void A_disabled_economy_neither_refuses_nor_pays_and_hides_its_sliders()
    {
        using var f = new InteractionFixture();
        var (t, controller, slider) = Rig(f);
        // With no energy an enabled economy would refuse this move, so isMoving staying true shows
        // that the check is skipped.
        t.energy.SetValue(0f);

        t.Enabled = false;
        controller.isMoving = true;
        t.OnMove(controller);

        Assert.True(controller.isMoving);
        Assert.False(slider.GameObject.ActiveSelf);
        t.Enabled = true;
        Assert.True(slider.GameObject.ActiveSelf);
    }
}
