using Velta.Engine;
using Velta.Game;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.App.Tests;

/// <summary>The command line's chapter start for captures: a summoned monster, and the view turned toward it.</summary>
public sealed class ChapterCaptureTests
{
    private const float Step = 1f / 60f;

    private sealed record Run(int PounceFrame, int FramesInView, int FramesInViewBeforePounce, string Problems);

    /// <summary>Chapter 2 started and a werewolf summoned from the command line, played in fixed steps until its pounce.</summary>
    private static Run SummonWerewolf(bool face)
    {
        var nights = Path.Combine(Resources.ContentRoot, "nights");
        using var app = new AppFixture(house: scene => LevelSceneFactory.BuildSteps(scene, new LevelBuildOptions { NightsFolder = nights }));
        DeveloperMode.Force(true);
        try
        {
            ChapterAutoStart.Request(2, Monster.Type.Werewolf, faceSummoned: face);
            app.BootToMenu();
            Assert.True(app.Host.RunUntil(() => Progression.instance is { night: 2 } l && Progression.IsPlaying() && Monster.GetMonster(Monster.Type.Werewolf) is { GameObject.ActiveInHierarchy: true }, 2000, Step), "the chapter never played with its werewolf");
            var level = Progression.instance!;
            var wolf = Monster.GetMonster(Monster.Type.Werewolf)!;
            var cos = MathF.Cos(30f * MathX.Deg2Rad);
            int frame = 0, inView = 0, streak = 0;
            while (level.state != Progression.State.MONSTER_POUNCE && frame < 1200)
            {
                app.Host.Step(Step);
                frame++;
                // Its head or body within 30 degrees of the view's centre with nothing in between.
                var seen = Monster.InPlayerViewCone(CameraController.instance, cos, (wolf.head ?? wolf.Transform).Position, wolf.Transform.Position, false);
                inView += seen ? 1 : 0;
                streak = seen ? streak + 1 : 0;
            }
            Assert.Equal(Progression.State.MONSTER_POUNCE, level.state);
            var problems = string.Join("\n", app.Host.Log!.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));
            return new Run(frame, inView, streak, problems);
        }
        finally
        {
            DeveloperMode.Force(false);
        }
    }

    [Fact]
    public void Facing_the_summoned_werewolf_keeps_it_in_view_until_its_pounce_and_changes_nothing_of_its_hunt()
    {
        var ahead = SummonWerewolf(face: false);
        var facing = SummonWerewolf(face: true);

        // From the start view it comes from the side, unseen; turned toward it, it is seen from the moment
        // the kitchen door opens in front of it (half a second before it leaps) until the pounce.
        Assert.Equal(0, ahead.FramesInView);
        Assert.True(facing.FramesInViewBeforePounce >= 25, "in view for the last " + facing.FramesInViewBeforePounce + " frames before the pounce, " + facing.FramesInView + " in all, pounce " + facing.PounceFrame);
        // The turn is the player's only: the werewolf pounces on the same frame.
        Assert.Equal(ahead.PounceFrame, facing.PounceFrame);
        Assert.Equal("", ahead.Problems);
        Assert.Equal("", facing.Problems);
    }
}
