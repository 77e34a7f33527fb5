using System.Collections;
using Velta.Engine;

namespace Velta.Game.Flow;

// A chapter start: release the held gameplay scene, wait for a preload still under way, then hand over.
public partial class LevelLogic
{
    /// <summary>How long a start waits, in real time, for a preload that is still under way.</summary>
    public const float PreloadWaitSeconds = 90f;

    public const string FallbackListenerName = "CoreAudioListener_Fallback";

    private static readonly List<AudioListener> s_listeners = [];

    private IEnumerator LoadLevelWithScreen()
    {
        if (night > totalNights)
        {
            Debug.LogError("LoadLevelWithScreen(): Requested a test scene in modern flow. This path is deprecated.", this);
            loading = false;
            yield break;
        }
        if (!PreloadedSceneRegistry.TryGet(levelName, out var op))
        {
            if (PreloadedSceneRegistry.IsLoading(levelName) || PreloadedSceneRegistry.TryGetLoadingOp(levelName, out _))
            {
                try
                {
                    OnGameplaySceneLoading();
                }
                catch (Exception)
                {
                    // The panel is a courtesy; the start goes on.
                }
                var waited = 0f;
                while (!PreloadedSceneRegistry.TryGet(levelName, out op) && waited < PreloadWaitSeconds)
                {
                    yield return null;
                    waited += Time.UnscaledDeltaTime;
                }
            }
            if (!PreloadedSceneRegistry.TryGet(levelName, out op))
            {
                Debug.LogError("LoadLevelWithScreen(): Scene '" + levelName + "' was not preloaded. Ensure the app starts from LoadingEntry.", this);
                loading = false;
                RecoverFromFailedStart();
                yield break;
            }
        }
        // The menu's cameras go off before the level wakes: in the frame it activates they would draw the house
        // a second time (a mixed picture, and their images on top of the loading peak).
        var menuScene = MenuScene();
        SetMenuCameras(menuScene, false);
        op!.AllowSceneActivation = true;
        while (!op.IsDone)
        {
            yield return null;
        }
        PreloadedSceneRegistry.Clear();
        var level = Scenes.GetByName(levelName);
        if (level is { IsValid: true, IsLoaded: true })
        {
            HandOverToLevel(level, menuScene);
        }
        else
        {
            SetMenuCameras(menuScene, true);
        }
        loading = false;
    }

    /// <summary>
    /// After a start that found nothing held, preload again so the chapters come back once the scene is
    /// held; without it the menu would be left with every chapter unusable.
    /// </summary>
    private void RecoverFromFailedStart()
    {
        if (levelName == SceneFlow.HeavySceneName && !PreloadedSceneRegistry.IsLoading(levelName))
        {
            SceneFlow.PreloadHeavySceneForMenu();
        }
    }

    private Scene? MenuScene() => mainMenu is not null && IsAlive(mainMenu) ? mainMenu.Scene : Scenes.Active;

    private static void SetMenuCameras(Scene? menuScene, bool enabled)
    {
        if (menuScene is { IsValid: true, IsLoaded: true })
        {
            SceneFlow.SetCamerasInScene(menuScene, enabled);
        }
    }

    private void HandOverToLevel(Scene level, Scene? menuScene)
    {
        try
        {
            if (AudioPackage.MainObject is { } package)
            {
                Scenes.KeepAcrossLoads(package.Transform.Root.GameObject);
            }
        }
        catch (Exception)
        {
            // Sound stays where it is.
        }
        try
        {
            EnsureAudioListener();
        }
        catch (Exception)
        {
            // Silence is better than a failed start.
        }
        SetMenuCameras(menuScene, false);
        SceneLoader.SetActiveScene(level);
        if (menuScene is { IsValid: true, IsLoaded: true } && menuScene.Name != level.Name)
        {
            SceneLoader.UnloadSceneAsync(menuScene);
        }
    }

    private static void EnsureAudioListener()
    {
        Scenes.FindAll(s_listeners);
        foreach (var l in s_listeners)
        {
            if (l.Enabled && l.GameObject.ActiveInHierarchy)
            {
                s_listeners.Clear();
                return;
            }
        }
        s_listeners.Clear();
        if (_fallbackAudioListenerGo is null || _fallbackAudioListenerGo.IsDestroyed)
        {
            _fallbackAudioListenerGo = Scenes.FindOrCreatePersistent(FallbackListenerName);
            _fallbackAudioListenerGo.GetOrAddComponent<AudioListener>();
        }
        _fallbackAudioListenerGo.SetActive(true);
        if (_fallbackAudioListenerGo.GetComponent<AudioListener>() is { } listener)
        {
            listener.Enabled = true;
        }
    }
}
