using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Flow;

/// <summary>
/// The main menu's controller and the holder of the player's settings. The menu scene brings one; it
/// becomes the single persistent controller, shows the chapters reached so far, keeps them unusable
/// while the gameplay scene preloads and starts a chapter by releasing the held preload.
/// </summary>
public partial class LevelLogic : Behaviour
{
    public const string UI_BUTTON_CLICK_SFX_GROUP = Progression.UI_BUTTON_CLICK_SFX_GROUP;
    public const bool ENABLE_PRESEED_ON_STARTUP = true;

    public const string ControlModeKey = "ControlMode";
    public const string ReverseControlsKey = "ReverseControls";
    public const string RecordScareKey = "RecordScare";

    /// <summary>Configuration: the privacy-policy address; empty offers no page.</summary>
    public const string PrivacyPolicyUrlKey = "PrivacyPolicyUrl";

    /// <summary>
    /// Configuration: a machine-name fragment that unlocks every chapter on a developer's own machine.
    /// Empty (the default) turns it off, so no player's progress is ever rewritten by a machine name.
    /// </summary>
    public const string DeveloperMachineKey = "DeveloperMachineNameFragment";

    private static LevelLogic? _instance;

    // ---- designer fields ----

    /// <summary>The gameplay scene a chapter start activates; it must be the preloaded scene's name.</summary>
    public string levelName = "QuillansHouse";

    /// <summary>Index of the last night; the menu has one more chapter than this.</summary>
    public int totalNights = 2;

    /// <summary>Scenes counted as extra levels in the editor only; a built game has none.</summary>
    public SceneRef[] testScenes = [];
    public GameObject? mainMenu;
    public GameObject? chapters;
    public GameObject? options;
    public GameObject? vrOptions;
    public MenuButton?[] chapterButtons = [];
    public Button?[] optionsButtons = [];

    // ---- run-time fields ----

    public CameraController.Mode mode = CameraController.Mode.GyroFullScreen;
    public int night;
    public bool reverseControls;
    public bool recordScare;
    public bool returnedFromLevel;

    /// <summary>A chapter start is under way; the level waits while it is set.</summary>
    public bool loading;

    private MenuHeavyPreloadIndicator? _menuHeavyPreloadIndicator;

    static LevelLogic()
    {
        // Progress only grows: a second copy of the game saving its older value must not take it back.
        Settings.NeverLower(LevelProgress.FurthestLevelKey);
        World.AddResetHook(ResetStatics);
    }

    private static void ResetStatics()
    {
        _instance = null;
        IsMenuUiReady = false;
        _fallbackAudioListenerGo = null;
        systemInitialized = false;
        useQuarterTextures = false;
    }

    /// <summary>The controller: the cached one, else the first found among the loaded scenes.</summary>
    public static LevelLogic? instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                _instance = Scenes.FindFirst<LevelLogic>();
            }
            return _instance;
        }
    }

    /// <summary>The menu finished its set-up; set once and kept for the run.</summary>
    public static bool IsMenuUiReady { get; private set; }

    public MenuHeavyPreloadIndicator? PreloadIndicator => _menuHeavyPreloadIndicator;

    protected override void Awake()
    {
        var storedMode = Settings.GetInt(ControlModeKey, -1);
        mode = (CameraController.Mode)Math.Max(0, storedMode);
        reverseControls = Settings.GetInt(ReverseControlsKey, 0) == 1;
        recordScare = Settings.GetInt(RecordScareKey, 0) == 1;
        var current = LevelProgress.CurrentLevel(totalNights);
        night = totalNights == 0 ? current : current % totalNights;

        returnedFromLevel = false;
        foreach (var other in Scenes.FindAll<LevelLogic>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && !other.IsDestroyed)
            {
                Destroy(other.GameObject);
                returnedFromLevel = true;
            }
        }
        _instance = this;
        Scenes.KeepAcrossLoads(GameObject);
        InitializeSystem();
        BindBackKey();
    }

    protected override void Start()
    {
        if (ENABLE_PRESEED_ON_STARTUP && FindPreseedManager() is { IsPreseeded: false })
        {
            StartRoutine(DeferredPreseed());
        }
        try
        {
            if (FindMenuCanvas(parentsOnly: true) is { } canvas && !canvas.GameObject.ActiveSelf)
            {
                canvas.GameObject.SetActive(true);
            }
        }
        catch (Exception)
        {
            // A canvas that cannot be shown leaves the menu as it is.
        }
        options?.SetActive(false);
        vrOptions?.SetActive(false);
        chapters?.SetActive(true);
        mainMenu?.SetActive(true);
        AttachClickSounds();
        _menuHeavyPreloadIndicator = MenuHeavyPreloadIndicator.Ensure(FindMenuCanvas(parentsOnly: false));
        SetChaptersUsable(false);
        _menuHeavyPreloadIndicator?.SetVisible(true);
        if (mode == CameraController.Mode.VR && !returnedFromLevel)
        {
            mode = CameraController.Mode.TouchOnly;
            Store(ControlModeKey, 0);
        }
        ApplyDeveloperMachineOverride();
        recordScare = false;
        Store(RecordScareKey, 0);
        options?.SetActive(false);
        chapters?.SetActive(false);
        vrOptions?.SetActive(false);
        if (mainMenu is null)
        {
            Debug.LogError("LevelLogic has no main menu panel set.", this);
        }
        else
        {
            mainMenu.SetActive(true);
        }
        ShowChapters();
        StartRoutine(SignalMenuUiReady());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static System.Collections.IEnumerator SignalMenuUiReady()
    {
        yield return null;
        IsMenuUiReady = true;
    }

    private static System.Collections.IEnumerator DeferredPreseed()
    {
        yield return null;
        yield return null;
        yield return null;
        FindPreseedManager()?.Preseed();
    }

    private static PreseedManager? FindPreseedManager()
    {
        try
        {
            return PreseedManager.instance;
        }
        catch (Exception)
        {
            return null; // no service locator in this run
        }
    }

    /// <summary>Back key on the menu: drop whatever a level bound; only Android quits from here.</summary>
    private static void BindBackKey()
    {
        var back = AndroidBackButton.instance;
        back.ClearAll();
        if (Platform.Current.Kind == PlatformKind.Android)
        {
            back.OnButtonDown += Platform.Current.Quit;
        }
    }

    private static void ApplyDeveloperMachineOverride()
    {
        var fragment = Settings.GetString(DeveloperMachineKey, "");
        if (string.IsNullOrWhiteSpace(fragment))
        {
            return;
        }
        var machine = Platform.Current.MachineName ?? "";
        if (!machine.ToLowerInvariant().Contains(fragment.Trim().ToLowerInvariant(), StringComparison.Ordinal))
        {
            return;
        }
        Store(LevelProgress.CurrentLevelKey, 3);
        Store(RecordScareKey, 0);
        Store(LevelProgress.FurthestLevelKey, 7);
    }

    /// <summary>Every write is saved at once.</summary>
    private static void Store(string key, int value)
    {
        Settings.SetInt(key, value);
        Settings.Save();
    }
}
