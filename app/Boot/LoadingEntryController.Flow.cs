/*
 * Runs the boot as a chain of routines. BootFlow yields in turn to the Core load, the menu load,
 * the optional wait for the menu's ready signal, the rest of the minimum time and the fade, and
 * only then starts the gameplay scene's preload. A load that fails ends its own routine, not the
 * chain, so the overlay still fades and MenuUsableAt is still set. Fade sets _overlayHidden, and
 * from then on the preload leaves the backdrop and progress display alone. The preload ends with
 * its operation held short of activation and handed to PreloadedSceneRegistry, while SceneFlow
 * tells the menu whether it is ready.
 */
using System.Collections;
using System.Globalization;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App;

// The boot flow: Core, the menu, the minimum overlay time, the fade, the held preload, the unload.
public sealed partial class LoadingEntryController
{
    public const float ReadyPauseSeconds = 0.5f;
    /// <summary>
    /// Two polls of the menu load at least this far apart are logged as a long frame.
    /// </summary>
    public const float FramePollGapMs = 500f;

    /// <summary>Overlay time that must remain for the house plan to be read and checked under it.</summary>
    public const double HouseReadAheadSeconds = 1.0;

    /// <summary>Overlay time that must remain for the warm-up's garbage to be collected under it.</summary>
    public const double CollectSpareSeconds = 0.25;

    /// <summary>
    /// Scratch list for StopOverlayInput, which empties it after use so that this static field does
    /// not keep the boot scene's objects alive after the unload.
    /// </summary>
    private static readonly List<GameObject> s_roots = [];

    /// <summary>Live milliseconds for the menu-load timings; the engine clock unless a test sets its own.</summary>
    public static Func<double> WallClockMs { get; set; } = static () => World.Clock.Now * 1000.0;

    private static void Info(string format, params object[] args) =>
        PlatformLog.Info(LogPrefix + string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// The order matters: the fade must finish before the preload starts, and the boot scene is
    /// unloaded last because its overlay has to cover both earlier loads.
    /// </summary>
    private IEnumerator BootFlow()
    {
        // A negative duration counts as zero, which skips the wait below.
        var minimum = MathF.Max(0f, splashDurationSeconds);
        var start = Time.RealTimeSinceStartupDouble;
        SetBackdrop(Phase.LoadingMainMenu);
        SetUiMode(true, "Loading", "0%", 0f, true);
        StartSplashCycle();
        // Lets a frame pass with the overlay set up before the Core load begins.
        yield return null;

        var t0 = Time.RealTimeSinceStartupDouble;
        yield return LoadCore();
        Info("Core loaded @ t={0:0.00}s (took {1:0.00}s)", Time.RealTimeSinceStartupDouble, Time.RealTimeSinceStartupDouble - t0);

        MenuAmbienceLoopService.StartIfPossible();

        t0 = Time.RealTimeSinceStartupDouble;
        yield return LoadMainMenu();
        Info("Main menu loaded @ t={0:0.00}s (took {1:0.00}s)", Time.RealTimeSinceStartupDouble, Time.RealTimeSinceStartupDouble - t0);

        if (waitForMainMenuReadySignal)
        {
            yield return WaitForMainMenu();
        }
        PreloadWarmUp? warmUp = null;
        // The warm-up serves only the scene that SceneFlow names as the heavy one, so another
        // configured name or an already loaded scene goes without it. With a 3 s minimum, 1.8 s
        // elapsed leaves 1.2 s and the house is read; 2.2 s elapsed leaves 0.8 s and it is not.
        if (preloadHeavyScene && heavySceneName == SceneFlow.HeavySceneName && !SceneLoader.IsLoaded(heavySceneName))
        {
            // The overlay's minimum time is idle: the preload's head start runs under it, the plan's checks
            // only when they cannot hold the overlay up.
            warmUp = AppScenes.StartPreloadWarmUp(readHouse: minimum - (Time.RealTimeSinceStartupDouble - start) >= HouseReadAheadSeconds);
        }
        if (Time.RealTimeSinceStartupDouble - start < minimum)
        {
            yield return WaitOutMinimum(start, minimum, warmUp);
        }
        Info("Init complete; hiding splash @ t={0:0.00}s", Time.RealTimeSinceStartupDouble);
        yield return Fade();

        Routine? preload = null;
        if (preloadHeavyScene)
        {
            preload = StartRoutine(PreloadHeavyScene());
        }
        yield return null;
        // The preload routine is done once the scene is held, failed or found loaded, so this does
        // not wait for the scene's activation.
        if (preload is not null)
        {
            while (!preload.IsDone)
            {
                yield return null;
            }
        }
        MenuUsableAt = Time.RealTimeSinceStartupDouble;
        Info("Menu usable @ t={0:0.00}s", MenuUsableAt);
        if (_loadingEntryScene is { IsValid: true, IsLoaded: true })
        {
            // Queued behind the held preload: it runs once a chapter start releases that load.
            SceneLoader.UnloadSceneAsync(_loadingEntryScene);
        }
    }

    /// <summary>
    /// The rest of the overlay's minimum time. Once the warm-up's compiling is over, with time to spare, what it
    /// and the plan's checks left behind is collected and its memory given back here, under the overlay,
    /// instead of being held through the menu or paused for in it.
    /// </summary>
    private static IEnumerator WaitOutMinimum(double start, double minimum, PreloadWarmUp? warmUp)
    {
        // The remaining time is measured again each frame, because the warm-up can finish at any
        // point. With a 3 s minimum the collection can start up to 2.75 s after the boot began;
        // later it is skipped so that it cannot prolong the overlay. The Collected test keeps it
        // from running twice.
        while (Time.RealTimeSinceStartupDouble - start < minimum)
        {
            if (warmUp is { IsDone: true, Collected: false } && minimum - (Time.RealTimeSinceStartupDouble - start) >= CollectSpareSeconds)
            {
                warmUp.Collect();
            }
            yield return null;
        }
    }

    private IEnumerator LoadCore()
    {
        // An empty name means there is no Core scene to load, and a scene that is already loaded
        // must not be added a second time.
        if (string.IsNullOrEmpty(coreSceneName) || SceneLoader.IsLoaded(coreSceneName))
        {
            yield break;
        }
        var op = SceneLoader.LoadSceneAsync(coreSceneName, LoadSceneMode.Additive);
        if (op is null)
        {
            Debug.LogError("LoadingEntryController: Failed to load Core scene '" + coreSceneName + "'. Register it with the other scenes; without it UI input has no event system.", this);
            yield break;
        }
        while (!op.IsDone)
        {
            yield return null;
        }
    }

    private IEnumerator LoadMainMenu()
    {
        SetBackdrop(Phase.LoadingMainMenu);
        SetUiMode(true, "Loading", "0%", 0f, true);
        // The priority belongs to the whole loader, so the old value is kept here and put back on
        // both ways out, the failed load included.
        var previousPriority = SceneLoader.BackgroundLoadingPriority;
        SceneLoader.BackgroundLoadingPriority = BackgroundLoadingPriority.Low;
        Info("Background loading priority set to Low (was {0})", previousPriority);
        var watchStart = WallClockMs();
        Info("LoadMainMenu: starting async load of '" + mainMenuSceneName + "' @ wallclock=0ms");
        var op = SceneLoader.LoadSceneAsync(mainMenuSceneName, LoadSceneMode.Additive);
        if (op is null)
        {
            PlatformLog.Error(LogPrefix + "LoadMainMenu: the scene loader returned no load operation for '" + mainMenuSceneName + "'.");
            SetUiMode(true, "Loading failed", "", 0f, false);
            SceneLoader.BackgroundLoadingPriority = previousPriority;
            yield break;
        }
        var polls = 0;
        // Zero stands for the start of the load, so a slow first poll is reported as well.
        var lastPoll = 0.0;
        while (!op.IsDone)
        {
            polls++;
            var now = WallClockMs() - watchStart;
            // Polls at 100 ms and 700 ms are 600 ms apart and give a log line; polls at 100 ms and
            // 400 ms do not.
            if (now - lastPoll >= FramePollGapMs)
            {
                Info("FRAME {0}: progress={1:0.00} wallclock={2:0}ms delta={3:0}ms zorvoDt={4:0}ms", polls, op.Progress, now, now - lastPoll, Time.UnscaledDeltaTime * 1000f);
            }
            lastPoll = now;
            ShowProgressFrom(op, "Loading");
            yield return null;
        }
        Info("SCENE_LOADED wallclock={0:0}ms frames={1} zorvoTime={2:0.00}s", WallClockMs() - watchStart, polls, Time.RealTimeSinceStartupDouble);
        SetProgress(1f, "Loading", "100%");
        var note = WallClockMs();
        // Additive loading leaves the boot scene active, so the menu is made active explicitly. If
        // it cannot be found loaded, the active scene stays as it is.
        if (Scenes.GetByName(mainMenuSceneName) is { IsValid: true, IsLoaded: true } menu)
        {
            SceneLoader.SetActiveScene(menu);
        }
        var after = WallClockMs();
        Info("SCENE_ACTIVATED wallclock={0:0}ms (activation took {1:0}ms)", after - watchStart, after - note);
        SceneLoader.BackgroundLoadingPriority = previousPriority;
        yield return null;
    }

    /// <summary>
    /// Ends on the menu's ready signal or on the time limit, whichever comes first. A limit of zero
    /// or less means no limit, so the boot then waits for the signal however long it takes.
    /// </summary>
    private IEnumerator WaitForMainMenu()
    {
        var limit = MathF.Max(0f, mainMenuReadyTimeoutSeconds);
        var waited = 0f;
        while (true)
        {
            if (SceneFlow.IsMainMenuReady || (limit > 0f && waited >= limit))
            {
                yield return null;
                yield break;
            }
            // Adds up unscaled frame times, so a changed time scale does not stretch the limit.
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private IEnumerator Fade()
    {
        // Starts from the alpha the overlay has now, which may be below 1, so the fade begins
        // without a jump.
        var from = overlayCanvasGroup?.Alpha ?? 0f;
        // Without keepAlpha, hiding the bar would set the alpha to 0 at once and leave nothing to
        // fade.
        SetUiMode(false, "", "", 1f, false, keepAlpha: true);
        var d = MathF.Max(0f, splashFadeOutSeconds);
        if (overlayCanvasGroup is not null && d > 0f)
        {
            var begin = Time.RealTimeSinceStartupDouble;
            while (true)
            {
                // With a 0.5 s fade from alpha 1, 0.2 s gives t = 0.4 and alpha 0.6. The test d >
                // 0 above keeps this from dividing by zero.
                var t = (float)((Time.RealTimeSinceStartupDouble - begin) / d);
                overlayCanvasGroup.Alpha = float.Lerp(from, 0f, Math.Clamp(t, 0f, 1f));
                if (t >= 1f)
                {
                    break;
                }
                yield return null;
            }
        }
        // Also covers a fade time of zero, where the loop above never ran.
        if (overlayCanvasGroup is not null)
        {
            overlayCanvasGroup.Alpha = 0f;
            overlayCanvasGroup.BlocksRaycasts = false;
        }
        StopOverlayInput();
        overlayBackgroundImage?.GameObject.SetActive(false);
        // Ends the picture cycle's loop condition and lets ChapterAutoStart press its button,
        // since that waits for OverlayHidden.
        _overlayHidden = true;
        // The cycle may be in the middle of its wait, so it is stopped here instead of at its next
        // wake-up.
        if (_splashCycleCo is { IsDone: false })
        {
            StopRoutine(_splashCycleCo);
        }
        _splashCycleCo = null;
    }

    /// <summary>
    /// The boot scene stays loaded behind the held preload, and an invisible image can still catch
    /// clicks meant for the menu. Raycasters and image targets are therefore switched off across
    /// the scene, inactive objects included.
    /// </summary>
    private void StopOverlayInput()
    {
        if (_loadingEntryScene is not { IsValid: true, IsLoaded: true })
        {
            return;
        }
        try
        {
            _loadingEntryScene.GetRootObjects(s_roots);
            foreach (var root in s_roots)
            {
                foreach (var raycaster in root.GetComponentsInChildren<GraphicRaycaster>(includeInactive: true))
                {
                    raycaster.Enabled = false;
                }
                foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                {
                    image.RaycastTarget = false;
                }
            }
        }
        catch (Exception)
        {
            // The overlay is invisible either way.
        }
        finally
        {
            s_roots.Clear();
        }
    }

    /// <summary>
    /// Loads the gameplay scene up to the point just before activation and leaves it there. It can
    /// also end early: the scene is already loaded, the loader gives no operation, or the build
    /// fails.
    /// </summary>
    private IEnumerator PreloadHeavyScene()
    {
        var name = heavySceneName;
        if (SceneLoader.IsLoaded(name))
        {
            SetUiMode(false, "", "", 1f, false);
            SceneFlow.NotifyMenu(ready: true);
            yield break;
        }
        if (!_overlayHidden)
        {
            SetBackdrop(Phase.LoadingHeavyScene);
            SetUiMode(true, "Loading game...", "0%", 0f, true);
        }
        // The registry is marked before the load is requested, so the name is already on record
        // when the menu hears that it is not ready.
        PreloadedSceneRegistry.MarkLoading(name);
        SceneFlow.NotifyMenu(ready: false);
        var op = SceneLoader.LoadSceneAsync(name, LoadSceneMode.Additive);
        if (op is null)
        {
            SetUiMode(false, "", "", 1f, false);
            PreloadedSceneRegistry.Clear();
            yield break;
        }
        _heavyLoadOp = op;
        PreloadedSceneRegistry.SetLoadingOp(name, op);
        // Activation is forbidden before the first wait; otherwise the scene could activate over
        // the menu as soon as it was loaded. The loop below therefore normally ends at
        // HeldProgress, and IsDone there means failure.
        op.AllowSceneActivation = false;
        while (op.Progress < SceneFlow.HeldProgress && !op.IsDone)
        {
            if (!_overlayHidden)
            {
                ShowProgressFrom(op, "Loading");
            }
            yield return null;
        }
        if (op.IsDone)
        {
            // Its build failed and the loader dropped it: nothing is held, and the menu says why.
            SetUiMode(false, "", "", 1f, false);
            PreloadedSceneRegistry.Clear();
            _heavyLoadOp = null;
            SceneFlow.NotifyMenuFailed(op);
            yield break;
        }
        if (!_overlayHidden)
        {
            SetProgress(1f, "Ready!", "100%");
        }
        // The held operation is registered before the menu is told it is ready, so a chapter start
        // that follows the signal can find it.
        PreloadedSceneRegistry.Set(name, op);
        if (!_overlayHidden)
        {
            yield return new WaitForSecondsRealtime(ReadyPauseSeconds);
            SetUiMode(false, "", "", 1f, false);
        }
        SceneFlow.NotifyMenu(ready: true);
        // Only this controller's reference is dropped; the registry was given the operation above.
        _heavyLoadOp = null;
    }
}
