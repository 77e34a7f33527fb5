using System.Collections;
using Velta.Engine;

namespace Velta.Game.Flow;

/// <summary>
/// The scene flow between the menu and the one gameplay scene: the menu-ready flag, and the return from
/// a level to the menu, which ends by preloading the gameplay scene again so the next start only activates.
/// </summary>
public static partial class SceneFlow
{
    public const string CoreSceneName = "Core";
    public const string MainMenuSceneName = "MainWithChapters";
    public const string HeavySceneName = "House_Combined";

    /// <summary>A held load stops here until its activation is allowed.</summary>
    public const float HeldProgress = 0.9f;

    private static SceneFlowRunner? s_runner;
    private static readonly List<GameObject> s_roots = [];
    private static readonly List<Camera> s_cameras = [];

    static SceneFlow() => World.AddResetHook(Reset);

    /// <summary>The menu is on screen and usable.</summary>
    public static bool IsMainMenuReady { get; private set; }

    /// <summary>Raised with the new value whenever <see cref="IsMainMenuReady"/> changes.</summary>
    public static event Action<bool>? MainMenuReadyChanged;

    public static void MarkMainMenuReady()
    {
        if (IsMainMenuReady)
        {
            return;
        }
        IsMainMenuReady = true;
        MainMenuReadyChanged?.Invoke(true);
    }

    public static void ResetMainMenuReady()
    {
        if (!IsMainMenuReady)
        {
            return;
        }
        IsMainMenuReady = false;
        MainMenuReadyChanged?.Invoke(false);
    }

    /// <summary>Starts the return to the menu on the persistent runner and returns at once.</summary>
    public static void GoToMainMenuAsync(bool unloadHeavyScene) => EnsureRunner().StartRoutine(GoToMainMenu(unloadHeavyScene));

    /// <summary>Starts the menu's preload of the gameplay scene on the persistent runner.</summary>
    public static void PreloadHeavySceneForMenu() => EnsureRunner().StartRoutine(EnsureHeavyScenePreloadedForMenu());

    public static SceneFlowRunner EnsureRunner()
    {
        if (EngineObject.IsAlive(s_runner) && !s_runner.GameObject.IsDestroyed)
        {
            return s_runner;
        }
        var go = Scenes.FindOrCreatePersistent("SceneFlowRunner");
        s_runner = go.GetOrAddComponent<SceneFlowRunner>();
        return s_runner;
    }

    public static void EnableAllCamerasInScene(Scene? scene)
    {
        try
        {
            if (scene is not { IsValid: true, IsLoaded: true })
            {
                return;
            }
            SetCamerasInScene(scene, true);
        }
        catch (Exception)
        {
            // A camera that cannot be enabled must not stop the return to the menu.
        }
    }

    /// <summary>Enables or disables every camera under the scene's roots, inactive ones included.</summary>
    public static void SetCamerasInScene(Scene scene, bool enabled)
    {
        scene.GetRootObjects(s_roots);
        foreach (var root in s_roots)
        {
            root.GetComponentsInChildren(s_cameras, includeInactive: true);
            foreach (var cam in s_cameras)
            {
                cam.Enabled = enabled;
            }
        }
        s_roots.Clear();
        s_cameras.Clear();
    }

    private static IEnumerator GoToMainMenu(bool unloadHeavyScene)
    {
        ResetMainMenuReady();
        if (!SceneLoader.IsLoaded(CoreSceneName))
        {
            var core = SceneLoader.LoadSceneAsync(CoreSceneName, LoadSceneMode.Additive);
            while (core is { IsDone: false })
            {
                yield return null;
            }
        }
        if (!SceneLoader.IsLoaded(MainMenuSceneName))
        {
            var menuLoad = SceneLoader.LoadSceneAsync(MainMenuSceneName, LoadSceneMode.Additive);
            while (menuLoad is { IsDone: false })
            {
                yield return null;
            }
        }
        var menu = Scenes.GetByName(MainMenuSceneName);
        if (menu is not { IsValid: true, IsLoaded: true })
        {
            yield break;
        }
        SceneLoader.SetActiveScene(menu);
        EnableAllCamerasInScene(menu);
        yield return null;
        if (unloadHeavyScene && SceneLoader.IsLoaded(HeavySceneName))
        {
            var unload = SceneLoader.UnloadSceneAsync(HeavySceneName);
            while (unload is { IsDone: false })
            {
                yield return null;
            }
        }
        PreloadHeavySceneForMenu();
    }

    private static IEnumerator EnsureHeavyScenePreloadedForMenu()
    {
        const string name = HeavySceneName;
        if (SceneLoader.IsLoaded(name) || PreloadedSceneRegistry.TryGet(name, out _))
        {
            NotifyMenu(ready: true);
            yield break;
        }
        if (PreloadedSceneRegistry.IsLoading(name))
        {
            yield break;
        }
        PreloadedSceneRegistry.MarkLoading(name);
        NotifyMenu(ready: false);
        var op = SceneLoader.LoadSceneAsync(name, LoadSceneMode.Additive);
        if (op is null)
        {
            PreloadedSceneRegistry.Clear();
            yield break;
        }
        PreloadedSceneRegistry.SetLoadingOp(name, op);
        op.AllowSceneActivation = false;
        while (op.Progress < HeldProgress && !op.IsDone)
        {
            yield return null;
        }
        if (op.IsDone)
        {
            // The build failed and dropped the scene: nothing is held.
            PreloadedSceneRegistry.Clear();
            NotifyMenuFailed(op);
            yield break;
        }
        PreloadedSceneRegistry.Set(name, op);
        NotifyMenu(ready: true);
    }

    /// <summary>Tells the menu controller, when there is one, whether the gameplay scene is held; its failures are its own.</summary>
    public static void NotifyMenu(bool ready)
    {
        try
        {
            if (LevelLogic.instance is not { } menu)
            {
                return;
            }
            if (ready)
            {
                menu.OnGameplaySceneReady();
            }
            else
            {
                menu.OnGameplaySceneLoading();
            }
        }
        catch (Exception)
        {
            // The menu's own trouble must not stop the preload.
        }
    }

    /// <summary>The gameplay scene's build failed: the menu, when there is one, says why.</summary>
    public static void NotifyMenuFailed(SceneOperation op)
    {
        ArgumentNullException.ThrowIfNull(op);
        var message = GameplaySceneFailure.Message ?? (op.Error is { } error ? GameplaySceneFailure.Prefix + error.Message : null);
        try
        {
            if (message is not null)
            {
                LevelLogic.instance?.ShowGameplaySceneFailure(message);
            }
        }
        catch (Exception e)
        {
            // The box is how the player learns of the fault; failing to show it must still be on record.
            EngineLog.Exception(e, null, "Showing the failed build in the menu");
        }
    }

    private static void Reset()
    {
        s_runner = null;
        IsMainMenuReady = false;
        MainMenuReadyChanged = null;
    }

    /// <summary>Hosts the flow's routines on a persistent object so they survive the scene changes they cause.</summary>
    public sealed class SceneFlowRunner : Behaviour
    {
    }
}
