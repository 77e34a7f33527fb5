/*
 * Update blends the transform toward pitch, then lets HandlePages and HandleLift set pitch for the
 * next frame, with ReturnToView taking over when neither is busy. Calls such as CollectMe, Lift
 * and JustDrop set flags and start times that those handlers read on later frames. After the
 * motion, Update brings the counter, the victory hold and the glow in line with CollectionManager
 * and Level. StartOver clears the flags between nights, and other code reaches the book through
 * instance.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// The book that hangs at the bottom of the view: pages fly into it, it shows the pages held against the
/// night's goal, it is raised toward the villain and plays the capture sequence that ends the night.
/// </summary>
public sealed partial class MagicBook : Behaviour
{
    public const string OpenUpTrigger = "OpenUp";
    public const string OpenForwardTrigger = "OpenForward";
    public const string ResetTrigger = "Reset";

    private const float IdleCloseDelay = 3f;
    private const float ClosingTime = 1f;
    private const float VictoryHold = 10f;
    private const float TurnRate = 3f;

    private static MagicBook? s_instance;

    /// <summary>
    /// The cached book must not outlive a world reset, so the hook drops it.
    /// </summary>
    static MagicBook() => World.AddResetHook(static () => s_instance = null);

    public Text? text;
    public Animator? anim;
    public string pageName = Collectible.PageType;
    public float pitchForRaised = 45f;
    public float timeToLiftBook = 1f;
    public float captureFxToWendleTime = 5f;
    public float captureWendleAnimTime = 5f;
    public float captureWendleToDropTime = 2f;
    public AssetManagerRef captureVFX;
    public AssetManagerRef wendlePrefab;
    public string? bookOpenSound;
    public string? bookCloseSound;
    public string? bookCollectSound;
    /// <summary>
    /// Seconds a waiting page is held back after the book starts to open, before HandlePages
    /// collects it.
    /// </summary>
    public float openingTime;
    public float liftingTime = 0.5f;
    public GameObject? completedBookGlow;
    /// <summary>
    /// Target pitch in signed degrees, smaller being higher; the rotation follows it gradually.
    /// </summary>
    public float pitch;
    public Collectible? collectible;
    /// <summary>
    /// Stays true while the book is held up, not just while it moves; JustDrop clears it.
    /// </summary>
    public bool lifting;
    public bool dropping;
    public bool closing;
    public bool collectedAll;
    /// <summary>
    /// Can lie before the real moment of the call. If a drop of 1 second is reversed after 0.3, it
    /// is set 0.7 seconds back, so the lift goes on from a fraction of 0.7 without a jump.
    /// </summary>
    public float liftStartTime;
    public float dropStartTime;
    public float openTimer;
    public float collectionTimer;
    public float vt;

    // The counter is rebuilt only when one of its numbers changes.
    private int _shownCount = -1;
    private int _shownGoal = -1;
    private string _counter = "";

    /// <summary>The scene's book, hidden ones included; found on first use and cached.</summary>
    public static MagicBook? instance
    {
        get
        {
            // A destroyed book can still be referenced, so it is looked up again as if nothing
            // were cached.
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<MagicBook>(includeInactive: true);
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        text ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
        anim ??= GameObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        // Another book may already be cached; only its own entry may be cleared.
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private static float Now => Time.TimeSinceSceneLoad;

    /// <summary>Resets the book for a new night.</summary>
    public void StartOver()
    {
        // The flags are read before they are cleared below, since they tell whether the animator
        // has an open book to reset.
        if (lifting)
        {
            Trigger(ResetTrigger);
        }
        if (EngineObject.IsAlive(collectible))
        {
            Trigger(ResetTrigger);
        }
        collectible = null;
        dropping = false;
        lifting = false;
        closing = false;
        collectedAll = false;
        if (EngineObject.IsAlive(completedBookGlow))
        {
            completedBookGlow.SetActive(false);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var cam = CameraController.instance;
        var camera = cam?.activeCamera;
        var camEuler = EngineObject.IsAlive(camera) ? camera.EulerAngles : Vector3.Zero;
        var rigRoll = EngineObject.IsAlive(cam) ? cam.Transform.EulerAngles.Z : 0f;
        // Read back in 0..360; lifted angles are blended on the signed form so they never swing the long way.
        var cameraPitch = MathX.DeltaAngle(0f, camEuler.X);

        // Uses the pitch left by the previous frame. Each frame covers 3 * dt of the remaining
        // turn, 6 percent at 0.02 seconds; the clamp stops a long frame from overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.Euler(pitch, camEuler.Y, rigRoll), MathX.Clamp01(TurnRate * dt));

        // Both handlers run on each frame because each advances its own timers. HandleLift comes
        // second, so its pitch wins when both are active.
        var pages = HandlePages(dt, cameraPitch);
        var lift = HandleLift(cameraPitch);
        if (!pages && !lift)
        {
            ReturnToView(dt, cameraPitch);
        }

        var manager = CollectionManager.instance;
        var count = manager is null ? 0 : manager.GetNumCollected(pageName);
        var level = Level.Current;
        var goal = level?.PagesToWin ?? 0;
        UpdateCounter(count, goal);

        if (level is { IsVictory: true })
        {
            vt += dt;
            // Called on each frame while victory lasts, not once.
            level.Win();
            if (vt > VictoryHold)
            {
                // Deactivating the book also ends these updates, so the return skips the glow on
                // this last frame.
                GameObject.SetActive(false);
                return;
            }
        }
        else
        {
            vt = 0f;
        }

        // The ActiveSelf test keeps this from repeating each frame; StartOver hides the glow and
        // so arms it again.
        if (count >= goal && EngineObject.IsAlive(completedBookGlow) && !completedBookGlow.ActiveSelf)
        {
            collectedAll = true;
            completedBookGlow.SetActive(true);
        }
    }

    private void UpdateCounter(int count, int goal)
    {
        if (!EngineObject.IsAlive(text))
        {
            return;
        }
        // The counter is blank while the book is raised, dropping or holding a page, and returns
        // from the cached string afterwards.
        if (lifting || dropping || EngineObject.IsAlive(collectible))
        {
            if (text.text.Length != 0)
            {
                text.text = "";
            }
            return;
        }
        if (count != _shownCount || goal != _shownGoal)
        {
            _shownCount = count;
            _shownGoal = goal;
            // Three pages of eight read "3/ 8".
            _counter = count + "/ " + goal;
        }
        // Comparing references is enough, because _counter is replaced only when a number changes.
        if (!ReferenceEquals(text.text, _counter))
        {
            text.text = _counter;
        }
    }

    private void Trigger(string trigger)
    {
        if (EngineObject.IsAlive(anim))
        {
            anim.SetTrigger(trigger);
        }
    }

    private static void Play(string? group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            AudioPackage.Play2D(group);
        }
    }
}
