/*
 * Builds the level twice, with and without a plan checked beforehand, and compares the two scenes
 * as lists of text. BuildLevel does one whole build in its own fixture and temporary folder, and
 * Describe flattens the object tree. Both builds use the active scene and the static monster list,
 * so each cleans up before the next.
 */
using System.Collections;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>The gameplay scene built from a plan read and checked ahead, against the build that reads and checks it itself.</summary>
public sealed class CheckedHousePlanTests
{
    [Fact]
    public void A_plan_checked_ahead_builds_the_same_scene_without_the_reading_step()
    {
        var (readSteps, readScene) = BuildLevel(checkedAhead: false);
        var (aheadSteps, aheadScene) = BuildLevel(checkedAhead: true);

        Assert.Equal([0.15f, 0.6f, 1f], readSteps);
        // Only the 0.15 report disappears, as the plan no longer has to be read.
        Assert.Equal([0.6f, 1f], aheadSteps);
        // Keeps two nearly empty scenes from passing as equal.
        Assert.True(readScene.Count > 500, "objects: " + readScene.Count);
        Assert.Equal(readScene, aheadScene);
    }

    [Fact]
    public void A_plan_with_a_fault_is_not_made_a_checked_plan()
    {
        var plan = HousePlanFixture.Plan();
        plan.playerNodes[0].room = "Nowhere";
        var e = Assert.Throws<HousePlanException>(() => CheckedHousePlan.Check(plan, HousePlanFixture.File, HousePlanFixture.Sounds));
        Assert.Contains("unknown room 'Nowhere'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>Runs the level's steps into the active scene; returns what each step reported and every object's path with its components.</summary>
    private static (List<float> Steps, List<string> Scene) BuildLevel(bool checkedAhead)
    {
        using var f = new HousePlanFixture();
        var nights = Path.Combine(Path.GetTempPath(), "velta-checked-plan-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(nights);
        try
        {
            var sounds = HousePlanFixture.Sounds;
            var options = new LevelBuildOptions
            {
                NightsFolder = nights,
                SoundGroups = sounds,
                CheckedPlan = checkedAhead ? CheckedHousePlan.Check(HousePlanFixture.Plan(), HousePlanFixture.File, sounds) : null,
            };
            var steps = new List<float>();
            // The scene is complete only once the loop has drawn every step.
            foreach (var step in LevelSceneFactory.BuildSteps(Scenes.Active!, options))
            {
                steps.Add(Assert.IsType<float>(step));
            }
            Assert.Empty(f.Errors());
            var scene = new List<string>();
            foreach (var root in Scenes.Active!.GetRootObjects())
            {
                Describe(root.Transform, "", scene);
            }
            return (steps, scene);
        }
        finally
        {
            // Runs after a failed assertion too, so no monsters stay in the static list for the
            // next build.
            Monster.DestroyList();
            Directory.Delete(nights, recursive: true);
        }
    }

    private static void Describe(Transform t, string parent, List<string> into)
    {
        var path = parent + "/" + t.GameObject.Name;
        // Rounding to three decimals hides tiny float differences, and the invariant culture keeps
        // the text the same on every machine. Children follow their parent in order, so sibling
        // order is compared too.
        into.Add(path + " [" + string.Join(",", t.GameObject.GetComponents<Component>().Select(c => c.GetType().Name)) + "] " + t.Position.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i), path, into);
        }
    }
}
