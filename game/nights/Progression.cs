using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// The level controller of the gameplay scene: the level's state, the game clock every game-side system
/// reads, the nights of the level and the one-frame inputs other components raise for its rules step.
/// </summary>
// Steps before the look targets, the camera rig and the movement controller, which start and end moves: the
// night's evaluation reads each arrival and departure edge in exactly one frame.
[ExecutionOrder(ExecutionOrderValue)]
public partial class Progression : Behaviour
{
    public const int ExecutionOrderValue = -1000;

    public const string JUMP_SCARE_SFX_GROUP = "FX_JumpScare_01";
    public const string UI_BUTTON_CLICK_SFX_GROUP = "button_clicks";

    public enum State
    {
        NONE = 0,
        INTRODUCTION = 1,
        FIRST_ROOM = 2,
        PLAY = 3,
        PAUSE = 4,
        MONSTER_POUNCE = 5,
        JUMP_SCARE = 6,
        CUE_RESTART_WITH_SAVED_PROGRESS = 12,
        RESTART_WITH_SAVED_PROGRESS = 13,
        START = 14,
        CAPTURING = 15,
        VICTORY = 16,
    }

    private static Progression? s_instance;

    /// <summary>The scene's controller, found by type on first use and cached until it is destroyed.</summary>
    public static Progression? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<Progression>();
            }
            return s_instance;
        }
    }

    // ---- designer fields ----

    /// <summary>Index of the current night; 0 is the tutorial night.</summary>
    public int night;

    /// <summary>Index of the last night.</summary>
    public int totalNights = GameConstants.TotalNights;

    public AssetManagerRef uiPrefab;

    public ManagedEntryRef dialogButtonLabelRef;

    /// <summary>Look targets that act as dialog buttons.</summary>
    public LookyLoo[] buttonLoos = [];

    // ---- run-time fields ----

    public PoolRef uiRef;

    public Button? optionButton;

    public Night[] nights = [];

    public Night? activeNight;

    public MagicBook? book;

    public GameTypewriter? typewriter;

    public List<Collectible> looseCollectibles = [];

    /// <summary>The page goal of the night was reached.</summary>
    public bool bookComplete;

    public bool hasBook;

    /// <summary>The scare camera handed over by the pouncing monster.</summary>
    public JumpScareCam? scareCam;

    public Monster.Type killedByMonsterType = Monster.Type.None;

    public int nightDeaths;

    /// <summary>Remaining display time of the current subtitle; 0 when none is timed.</summary>
    public float subtitleTime;

    public NightAction? subtitleAction;

    public bool wasSubTitleActive;

    public bool freeing;

    public State state = State.NONE;

    public State lastFrameState = State.NONE;

    public State lastState = State.NONE;

    /// <summary>Time in the current state, in engine frame time.</summary>
    public float stateTimer;

    protected override void Awake()
    {
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
        // The level UI exists from the wake on: the camera rig looks for its peek stick on its first frame.
        Wake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
