using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App;

/// <summary>
/// The first scene's boot: a splash and progress overlay over the additive loads of "Core" and the menu,
/// kept up for a minimum time (the preload's head start, <see cref="PreloadWarmUp"/>, runs under it), faded
/// out, then the held preload of the gameplay scene, then the unload of its own scene. All waits use real time.
/// </summary>
public sealed partial class LoadingEntryController : Behaviour
{
    public enum Phase
    {
        LoadingMainMenu = 0,
        LoadingHeavyScene = 1,
    }

    public const string LogPrefix = "[LoadingEntry] ";

    public string coreSceneName = SceneFlow.CoreSceneName;
    public string mainMenuSceneName = SceneFlow.MainMenuSceneName;
    public string heavySceneName = SceneFlow.HeavySceneName;
    public bool preloadHeavyScene = true;
    public float splashDurationSeconds = 3f;
    public List<Sprite?> splashSprites = [];
    public bool randomizeSplashSpriteOrder = true;
    public float splashSpriteCycleSeconds = 5f;
    public float splashFadeOutSeconds = 0.5f;
    public float overlayAlphaWhenVisible = 1f;
    public bool splashCoverScreen = true;
    public CanvasGroup? overlayCanvasGroup;
    public Image? overlayBackgroundImage;
    public Slider? loadingBar;
    public DistanceFieldText? loadingLabelText;
    public DistanceFieldText? loadingPercentText;
    public Text? legacyLoadingLabelText;
    public Text? legacyLoadingPercentText;
    public Animator? panelOverlayAnimator;
    public bool waitForMainMenuReadySignal;
    public float mainMenuReadyTimeoutSeconds = 15f;
    public bool autoFindUiByName = true;
    public string sliderObjectName = "Slider_LoadingBar";
    public string loadingTextObjectName = "Text_Loading";
    public string percentTextObjectName = "Text_Percent";
    public string overlayBackgroundObjectName = "Panel_Overlay";
    public Color mainMenuLoadingBackground = new(1f, 1f, 1f, 1f);
    public bool hideSplashSpriteDuringHeavyLoad = true;
    public Color heavyLoadingBackground = new(0f, 0f, 0f, 0.35f);

    private AspectRatioFitter? _splashAspectFitter;
    private bool _overlayHidden;
    private Routine? _splashCycleCo;
    private int _splashCycleIndex;
    private SceneOperation? _heavyLoadOp;
    private Scene? _loadingEntryScene;
    private Sprite? _phase1SplashSprite;

    public bool OverlayHidden => _overlayHidden;

    /// <summary>The gameplay scene's load operation while the boot preloads it, else none.</summary>
    public SceneOperation? HeavyLoadOp => _heavyLoadOp;

    public int SplashCycleIndex => _splashCycleIndex;

    public bool IsCyclingSplash => _splashCycleCo is { IsDone: false };

    /// <summary>Real seconds since start-up when the boot ended with a usable menu; negative until then.</summary>
    public static double MenuUsableAt { get; internal set; } = -1;

    protected override void Awake()
    {
        _loadingEntryScene = Scenes.Active;
        SceneFlow.ResetMainMenuReady();
        ResolveUiByName();
        if (overlayBackgroundImage is not null)
        {
            _phase1SplashSprite = overlayBackgroundImage.Sprite;
        }
        PutOverlayOnTop();
        SetUpCoverMode();
        if (splashSprites.Count > 0 && _phase1SplashSprite is not null && !ReferenceEquals(splashSprites[0], _phase1SplashSprite))
        {
            splashSprites.Insert(0, _phase1SplashSprite);
        }
        if (randomizeSplashSpriteOrder)
        {
            ShuffleKeepingFirst(splashSprites, new Random(Environment.TickCount));
        }
        if (panelOverlayAnimator is not null)
        {
            panelOverlayAnimator.Enabled = false;
        }
    }

    protected override void Start() => StartRoutine(BootFlow());

    /// <summary>Shuffles in place, entry 0 staying first.</summary>
    public static void ShuffleKeepingFirst<T>(IList<T> list, Random random)
    {
        for (var n = list.Count; n >= 3; n--)
        {
            var j = random.Next(1, n);
            (list[n - 1], list[j]) = (list[j], list[n - 1]);
        }
    }
}
