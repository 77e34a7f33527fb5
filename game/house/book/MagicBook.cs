using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game;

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
    public float openingTime;
    public float liftingTime = 0.5f;
    public GameObject? completedBookGlow;
    public float pitch;
    public Collectible? collectible;
    public bool lifting;
    public bool dropping;
    public bool closing;
    public bool collectedAll;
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
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private static float Now => Time.TimeSinceSceneLoad;

    /// <summary>A page asks to be taken in.</summary>
    public void CollectMe(Collectible page)
    {
        if (EngineObject.IsAlive(collectible))
        {
            // Busy with a page, so the book does not open again.
            if (collectible.isWaitingForBook)
            {
                // The waiting page goes in now; the new one waits for the open book in its place.
                collectible.Collect();
                collectionTimer = 0f;
            }
            else
            {
                page.Collect();
            }
            Play(bookCollectSound);
        }
        else
        {
            Trigger(OpenUpTrigger);
            Play(bookOpenSound);
            openTimer = 0f;
            collectionTimer = 0f;
        }
        collectible = page;
        closing = false;
    }

    /// <summary>Raises the book toward the view, from wherever a drop under way has brought it.</summary>
    public void Lift()
    {
        if (lifting)
        {
            return;
        }
        var now = Now;
        lifting = true;
        liftStartTime = now;
        if (dropping)
        {
            dropping = false;
            liftStartTime -= Math.Max(0f, timeToLiftBook - (now - dropStartTime));
        }
        Trigger(OpenForwardTrigger);
        Play(bookOpenSound);
    }

    /// <summary>Lowers a raised book, from wherever a lift under way has brought it.</summary>
    public void JustDrop()
    {
        if (!lifting || dropping)
        {
            return;
        }
        var now = Now;
        dropping = true;
        dropStartTime = now;
        var lifted = now - liftStartTime;
        if (lifted < timeToLiftBook)
        {
            dropStartTime -= timeToLiftBook - lifted;
        }
        lifting = false;
        Trigger(ResetTrigger);
        Play(bookCloseSound);
    }

    /// <summary>Resets the book for a new night.</summary>
    public void StartOver()
    {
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

        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.Euler(pitch, camEuler.Y, rigRoll), MathX.Clamp01(TurnRate * dt));

        var pages = HandlePages(dt, cameraPitch);
        var lift = HandleLift(cameraPitch);
        if (!pages && !lift)
        {
            ReturnToLevel(dt);
        }

        var manager = CollectionManager.instance;
        var count = manager is null ? 0 : manager.GetNumCollected(pageName);
        var progression = Progression.instance;
        var goal = Progression.GetPagesToWin();
        UpdateCounter(count, goal);

        if (progression is not null && Progression.IsVictory())
        {
            vt += dt;
            progression.Win();
            if (vt > VictoryHold)
            {
                GameObject.SetActive(false);
                return;
            }
        }
        else
        {
            vt = 0f;
        }

        if (count >= goal && EngineObject.IsAlive(completedBookGlow) && !completedBookGlow.ActiveSelf)
        {
            collectedAll = true;
            completedBookGlow.SetActive(true);
        }
    }

    private bool HandlePages(float dt, float cameraPitch)
    {
        var page = EngineObject.IsAlive(collectible) ? collectible : null;
        if (page is null && collectible is not null)
        {
            collectible = null;
        }
        if (page is null && !closing)
        {
            return false;
        }
        if (page is not null && !closing)
        {
            var raised = cameraPitch - pitchForRaised;
            if (!page.isCollecting && !page.isWaitingForBook)
            {
                collectionTimer += dt;
                if (collectionTimer > IdleCloseDelay)
                {
                    collectible = null;
                    Trigger(ResetTrigger);
                    Play(bookCloseSound);
                    closing = true;
                    collectionTimer = 0f;
                }
            }
            else if (page.isWaitingForBook)
            {
                openTimer += dt;
                if (openTimer > openingTime)
                {
                    page.Collect();
                    Play(bookCollectSound);
                }
                if (openTimer < liftingTime)
                {
                    var k = liftingTime > 0f ? MathX.Clamp01(openTimer / liftingTime) : 1f;
                    pitch += (raised - pitch) * k;
                }
            }
            else
            {
                collectionTimer = 0f;
                pitch = raised;
            }
            return true;
        }
        collectionTimer += dt;
        if (collectionTimer > ClosingTime)
        {
            closing = false;
            return false;
        }
        return true;
    }

    private bool HandleLift(float cameraPitch)
    {
        var now = Now;
        var fraction = 0f;
        var wasDropping = dropping;
        if (dropping)
        {
            var dropped = now - dropStartTime;
            fraction = timeToLiftBook > 0f ? (timeToLiftBook - dropped) / timeToLiftBook : 0f;
            if (dropped > timeToLiftBook)
            {
                dropping = false;
            }
        }
        if (!wasDropping && !lifting)
        {
            return false;
        }
        if (lifting)
        {
            var lifted = now - liftStartTime;
            fraction = lifted >= timeToLiftBook || timeToLiftBook <= 0f ? 1f : lifted / timeToLiftBook;
        }
        pitch = cameraPitch - (fraction * pitchForRaised);
        return true;
    }

    private void ReturnToLevel(float dt)
    {
        // A raised pitch (below zero) is dropped at once; the rotation's blend still lowers the book smoothly.
        if (pitch < 0.1f)
        {
            pitch = 0f;
            return;
        }
        var wrapped = MathX.DeltaAngle(0f, pitch);
        pitch = wrapped - (wrapped * MathX.Clamp01(dt));
    }

    private void UpdateCounter(int count, int goal)
    {
        if (!EngineObject.IsAlive(text))
        {
            return;
        }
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
            _counter = count + "/ " + goal;
        }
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
