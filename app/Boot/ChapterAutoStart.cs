using Velta.Engine;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.App;

/// <summary>
/// Starts a chapter without a click, for captures and checks: once the menu's chapters are usable it
/// presses that chapter's button, so the chapter starts through the menu's own flow; when the night
/// opens with its introduction, it presses the dialog's button after <see cref="IntroductionSeconds"/>.
/// Once the night plays it logs the level's state changes with their frame numbers.
/// Times are read from the world's clock: the wall clock normally, the fixed-step clock of a capture run.
/// </summary>
public sealed class ChapterAutoStart : Behaviour
{
    public const float IntroductionSeconds = 8f;

    public int chapter;

    /// <summary>With developer mode on: a monster of this kind is brought in to hunt once the night plays.</summary>
    public Monster.Type summon = Monster.Type.None;

    /// <summary>With developer mode on: seconds after the night starts playing at which the developer win key's capture of the villain is done (negative: never).</summary>
    public float winAt = -1f;

    /// <summary>With developer mode on and a monster summoned: once it stands in the house the view turns toward it, as a player who heard it would.</summary>
    public bool faceSummoned;

    private bool _started;
    private double _introductionSeen = double.NaN;
    private double _playSince = double.NaN;
    private bool _winPending;
    private bool _facePending;
    private Progression.State _loggedState;

    /// <summary>Presses chapter <paramref name="n"/>'s button as soon as the menu allows it.</summary>
    public static void Request(int n, Monster.Type summon = Monster.Type.None, float winAt = -1f, bool faceSummoned = false)
    {
        var go = new GameObject("ChapterAutoStart");
        Scenes.KeepAcrossLoads(go);
        var start = go.AddComponent<ChapterAutoStart>();
        start.chapter = n;
        start.summon = summon;
        start.winAt = winAt;
        start.faceSummoned = faceSummoned;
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
        if (!double.IsNaN(_playSince))
        {
            LogStateChange(level.state);
            if (_winPending)
            {
                WinWhenDue();
            }
            if (_facePending)
            {
                FaceSummoned();
            }
            return;
        }
        if (level.state is Progression.State.PLAY or Progression.State.FIRST_ROOM)
        {
            EngineLog.Info("Chapter " + chapter + " is in play at frame " + Time.FrameCount + ".");
            _loggedState = level.state;
            if (summon != Monster.Type.None && DeveloperMode.Enabled && level.activeNight is { } night)
            {
                // The developer panel's spawn: beside the player's area, hunting.
                EngineLog.Info("A " + summon + " is brought in to hunt (developer mode).");
                night.Fire(NightAction.HunterNear(summon));
                _facePending = faceSummoned;
            }
            _winPending = winAt >= 0f && DeveloperMode.Enabled;
            _playSince = World.Clock.Now;
            return;
        }
        if (level.state != Progression.State.INTRODUCTION)
        {
            return;
        }
        // The world's clock, not the frame's delta: the frame that activates the level is long and, capped, would still count as dialog time.
        if (double.IsNaN(_introductionSeen))
        {
            _introductionSeen = World.Clock.Now;
        }
        if (!double.IsPositiveInfinity(_introductionSeen) && World.Clock.Now - _introductionSeen >= IntroductionSeconds && UIChair.instance is { dialog1b: { } intro } && intro.buttons.Length > 0)
        {
            EngineLog.Info("The introduction of chapter " + chapter + " closed from the command line at frame " + Time.FrameCount + ".");
            intro.buttons[0].OnClick.Invoke();
            _introductionSeen = double.PositiveInfinity;
        }
    }

    // The level's states with their frames, so a capture can name the frame of a pounce, a scare or the win.
    private void LogStateChange(Progression.State state)
    {
        if (state == _loggedState)
        {
            return;
        }
        _loggedState = state;
        EngineLog.Info("Chapter " + chapter + ": " + state + " at frame " + Time.FrameCount + ".");
    }

    // Exactly the developer win key (W+I+N): the villain is captured, and the night's own rules bring the win.
    private void WinWhenDue()
    {
        if (World.Clock.Now - _playSince < winAt || !DeveloperMode.Enabled || !Progression.IsPlaying() || PlayerNodeController.instance is not { currentNode: not null })
        {
            return;
        }
        EngineLog.Info("The villain is captured from the command line " + winAt.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s into chapter " + chapter + " at frame " + Time.FrameCount + " (developer mode).");
        if (Monster.GetMonster(Monster.Type.Wendle) is { } villain)
        {
            villain.GetCaptured();
        }
        else
        {
            EngineLog.Warning("Chapter " + chapter + " has no villain to capture.");
        }
        _winPending = false;
    }

    // Once, level: the turn a drag would make, so the capture shows the monster coming in from where it spawned.
    private void FaceSummoned()
    {
        if (!DeveloperMode.Enabled || Monster.GetMonster(summon) is not { } monster || !monster.GameObject.ActiveInHierarchy
            || CameraController.instance is not { activeCamera: { } cam })
        {
            return;
        }
        var to = monster.Transform.Position - cam.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f)
        {
            cam.Rotation = MathX.LookRotation(System.Numerics.Vector3.Normalize(to));
            EngineLog.Info("The view turns toward the " + summon + " at frame " + Time.FrameCount + " (developer mode).");
        }
        _facePending = false;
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
