using Velta.Engine;
using Velta.Game;

namespace Velta.App;

/// <summary>
/// Starts a chapter without a click, for captures and checks: once the menu's chapters are usable it
/// presses that chapter's button, so the chapter starts through the menu's own flow; when the night
/// opens with its introduction, it presses the dialog's button after <see cref="IntroductionSeconds"/>.
/// </summary>
public sealed class ChapterAutoStart : Behaviour
{
    public const float IntroductionSeconds = 8f;

    public int chapter;

    /// <summary>With developer mode on: a monster of this kind is brought in to hunt once the night plays.</summary>
    public Monster.Type summon = Monster.Type.None;

    private bool _started;
    private long _introductionSeen;

    /// <summary>Presses chapter <paramref name="n"/>'s button as soon as the menu allows it.</summary>
    public static void Request(int n, Monster.Type summon = Monster.Type.None)
    {
        var go = new GameObject("ChapterAutoStart");
        Scenes.KeepAcrossLoads(go);
        var start = go.AddComponent<ChapterAutoStart>();
        start.chapter = n;
        start.summon = summon;
    }

    protected override void Update()
    {
        if (!_started)
        {
            PressChapter();
            return;
        }
        if (Progression.instance is not { } level || level.night != chapter)
        {
            return;
        }
        if (level.state is Progression.State.PLAY or Progression.State.FIRST_ROOM)
        {
            EngineLog.Info("Chapter " + chapter + " is in play.");
            if (summon != Monster.Type.None && DeveloperMode.Enabled && level.activeNight is { } night)
            {
                // The developer panel's spawn: beside the player's area, hunting.
                EngineLog.Info("A " + summon + " is brought in to hunt (developer mode).");
                night.Fire(NightAction.HunterNear(summon));
            }
            Destroy(GameObject);
            return;
        }
        if (level.state != Progression.State.INTRODUCTION)
        {
            return;
        }
        // Wall-clock time: the frame that activates the level is long and would count as seconds of dialog.
        if (_introductionSeen == 0)
        {
            _introductionSeen = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        if (_introductionSeen != long.MaxValue && System.Diagnostics.Stopwatch.GetElapsedTime(_introductionSeen).TotalSeconds >= IntroductionSeconds && UIChair.instance is { dialog1b: { } intro } && intro.buttons.Length > 0)
        {
            EngineLog.Info("The introduction of chapter " + chapter + " closed from the command line.");
            intro.buttons[0].OnClick.Invoke();
            _introductionSeen = long.MaxValue;
        }
    }

    private void PressChapter()
    {
        if (LevelLogic.instance is not { ChaptersUsable: true } menu || Scenes.FindFirst<LoadingEntryController>() is { OverlayHidden: false })
        {
            return;
        }
        if (chapter >= 0 && chapter < menu.chapterButtons.Length && menu.chapterButtons[chapter] is { } button)
        {
            EngineLog.Info("Chapter " + chapter + " started from the command line.");
            button.FireWithInt();
            _started = true;
        }
        else
        {
            EngineLog.Error("There is no chapter " + chapter + " to start.");
            Destroy(GameObject);
        }
    }
}
