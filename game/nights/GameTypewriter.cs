/*
 * Runs the opening night's script as a state machine. The level calls Restart and the look target
 * calls Trigger; both raise request flags that wait for the next Update. Update asks Rules for the
 * wanted state, clears the flags, and then either moves on through Exit and Enter or lets
 * stateTimer run. A static slot gives other code the live director, and Start must have run before
 * Update does anything.
 */
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// Night 0's director on the typewriter: narrows the usable look targets at each step, plays the narrator's
/// voice lists and subtitles, raises the paper for the back story, stages the villain's entrance and
/// monologue, and finally advances the level to night 1. Dormant on every other night.
/// </summary>
public partial class GameTypewriter : Behaviour
{
    public enum State
    {
        NONE = 0,
        TUTORIAL_STARTUP = 1,
        CALLING_FOR_ATTENTION = 2,
        BACK_STORY = 3,
        WAIT_FOR_INK = 4,
        WARNING = 5,
        WAIT_UNTIL_PLAYER_HIDES = 6,
        WENDLE_ENTRANCE = 7,
        WENDLE_MONOLOG = 8,
        GET_BOOK = 9,
        GET_PAGE = 10,
        TURN_ON_LIGHT = 11,
        FIND_KEY = 12,
        GET_OUT = 13,
        COMPLETE = 14,
        DORMANT = 15,
        PAUSED = 16,
    }

    public const float SubtitleCharacterTime = 0.15f;
    public const string BookType = "book";
    public const string PageType = Collectible.PageType;
    public const string InkType = "ink";
    public const string KeyType = "study key";

    private static GameTypewriter? s_instance;

    // ---- designer fields: sounds ----
    public string keyTappingSound = "";
    public string callForAttentionSound = "";
    public List<string> introductionVOList = [];
    public string getInkVO = "";
    public List<string> inkRestoredVOList = [];
    public string hidingEncouragement = "";
    public List<string> wendleIntroWithBooksVOList = [];
    public List<string> findTheBookVOList = [];
    public List<string> getPageVOList = [];
    public List<string> getKeyVOList = [];
    public List<string> openDoorVOList = [];
    public List<string> roomExitVOList = [];

    // ---- designer fields: subtitles ----
    public ManagedEntryRef footStepsSubtitleLoc;
    public ManagedEntryRef findTypewriterSubtitleLoc;
    public ManagedEntryRef backStorySubtitleLoc;
    public ManagedEntryRef getInkSubtitleLoc;
    public ManagedEntryRef fixTypewriterSubtitleLoc;
    public ManagedEntryRef goHideSubtitleLoc;
    public ManagedEntryRef peekyStickSubtitleLoc;
    public ManagedEntryRef vrHideSubtitleLoc;
    public ManagedEntryRef peekyHoldSubtitleLoc;
    public ManagedEntryRef vrHideHoldSubtitleLoc;
    public ManagedEntryRef releaseSubtitleLoc;
    public ManagedEntryRef findBookSubtitleLoc;
    public ManagedEntryRef findPageSubtitleLoc;
    public ManagedEntryRef turnOnLightSubtitleLoc;
    public ManagedEntryRef findKeySubtitleLoc;
    public ManagedEntryRef unlockDoorSubtitleLoc;

    // ---- designer fields: targets and props ----
    public List<LookyLoo> onlyLoosActiveForTutorialStart = [];
    public List<LookyLoo> onlyLoosActiveForAfterInk = [];
    public float timeBetweenBeckoningVO = 3f;
    public MonsterNode? wendleSpawnNode;
    public MonsterNode? wendleDangerNode;
    public MonsterNode? wendleBookNode;
    public LookyLoo? bookDrawerLoo;
    public LookyLoo? inkDrawerLookyLoo;
    public LookyLoo? inkLoo;
    public LookyLoo? pageLookyLoo;
    public LookyLoo? booksLookyLoo;
    public LookyLoo? keyLookyLoo;
    public LookyLoo? fireplaceLookyLoo;
    public Room? roomNeedingLight;
    public LookyLoo[] tooBookLoos = [];
    public LookyLoo[] tooPageLoos = [];
    public LookyLoo[] tooLightLoos = [];
    public LookyLoo[] tooKeyLoos = [];
    public LookyLoo[] tooDoorLoos = [];
    public Door? doorThatIsBanged;
    public Transform? resetFromDeathTransform;

    // ---- run time ----
    public Progression? prog;
    public PlayerNodeController? pnc;
    public CollectionManager? cm;
    public LookyLoo? loo;
    public Night? night;
    public State state;
    public State lastFrameState;
    public State lastState;
    public float stateTimer;
    public bool iReset;
    public bool iTrigger;
    public bool iDone;
    public bool iJumpScareRecover;
    public bool backstoryFxStarted;
    public Routine? routine;
    public Routine? coro;
    public List<string>? currentStrings;

    private Routine? _monologue;
    private bool _started;

    /// <summary>
    /// The slot is searched for when it is empty or its object is dead, so a caller can get the
    /// director before its Awake has run. It is null when the scene has none, and the next read
    /// searches again.
    /// </summary>
    public static GameTypewriter? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<GameTypewriter>(true);
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        // The first live director keeps the slot; a second one waking later does not replace it.
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
    }

    protected override void OnDestroy()
    {
        // Gives up the slot only when it holds this very object, so destroying another director
        // leaves the registered one in place.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected override void Start()
    {
        prog = Progression.instance;
        pnc = PlayerNodeController.instance;
        cm = CollectionManager.instance;
        loo = GetComponent<LookyLoo>();
        // Both states start at NONE, so the first different state from Rules is entered through
        // Exit(NONE), with lastState also NONE.
        state = State.NONE;
        lastFrameState = State.NONE;
        _started = true;
    }

    /// <summary>The level's night start re-arms the director.</summary>
    public void Restart()
    {
        // Restart leaves state alone and only asks; the change happens in Update once Rules has
        // seen the flag.
        iReset = true;
        night = Progression.GetNight();
        UIChair.HideSubtitle();
        if (Tracker is { } t)
        {
            // Look target lists left by an interrupted step would otherwise still limit what the
            // player can use when the night starts over.
            t.looWhiteList.Clear();
            t.looBlackList.Clear();
        }
        Enabled = true;
    }

    /// <summary>The typewriter's look target fired.</summary>
    public void Trigger()
    {
        // Held until an Update gets past its opening test, while the effects below start at once.
        iTrigger = true;
        StartBackstoryFx();
    }

    /// <summary>
    /// Looked up afresh on each use: the player's own tracker first, then a scene search when there
    /// is no player or it has no tracker. Callers must expect null.
    /// </summary>
    private LookyLooTracker? Tracker =>
        Player.instance is { lookyLooTracker: { } t } ? t : Scenes.FindFirst<LookyLooTracker>();

    protected override void Update()
    {
        // Pausing does not stop the rules, but any other non-playing time does. Returning here
        // leaves the request flags raised, so a Restart made before play begins is still seen on
        // the first playing frame.
        if (!_started || !(Progression.IsPlaying() || Progression.paused))
        {
            return;
        }
        // Copied because iReset is cleared before the transition test below needs it.
        var reset = iReset;
        var next = Rules();
        // Flags are cleared after Rules has read them and before Enter runs. Each request thus
        // counts for one evaluation, and a flag raised inside Enter survives to the next frame.
        iReset = false;
        iTrigger = false;
        iDone = false;
        iJumpScareRecover = false;
        // A restart always re-enters its state, so the step's lists are set up again.
        if (next != state || (reset && next == State.TUTORIAL_STARTUP))
        {
            // lastFrameState was stored at the end of the previous Update, so this records the
            // state being left.
            lastState = lastFrameState;
            // Exit gets the old state before the field changes, and Enter runs with the new state
            // and a zero timer already in place.
            Exit(state);
            state = next;
            stateTimer = 0f;
            Enter(state);
        }
        else
        {
            // Time is added only on frames that stay in the state, after Rules has run. Entering
            // and then staying for three frames of 0.02 gives 0, 0.02, 0.04 and 0.06, and Rules
            // sees each value one frame later.
            stateTimer += Progression.GetDeltaTime();
            // Ink is checked from the frame after entry on, since the entering frame takes the
            // other branch.
            if (state == State.WAIT_FOR_INK)
            {
                InkCheck();
            }
        }
        lastFrameState = state;
    }
}
