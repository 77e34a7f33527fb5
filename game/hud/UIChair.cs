using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

/// <summary>
/// The HUD's facade: a world-space canvas that travels with the camera and shows one dialog or screen at a
/// time (introduction, pause menu, win screen) and, independently of them, the subtitle panel.
/// </summary>
public partial class UIChair : Behaviour
{
    private static UIChair? s_instance;

    public Camera? defautHUDCam;
    public Camera? vrHUDCam;
    public ChairDialog? dialog1b;
    public ChairDialog? dialog2b;
    public ChairDialog? dialogTypewriter;
    public ChairDialog? pauseMenu;
    public TypewriterScreen? winScreen;
    public TextPanel? subtitlePanel;

    /// <summary>The narrator's hint line; while it holds a text the canvas follows the camera, as it does for a subtitle.</summary>
    public UIText? hintLine;

    public Canvas? canvas;

    public static UIChair? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<UIChair>();
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(s_instance) && !ReferenceEquals(s_instance, this) && s_instance.IsActiveAndEnabled)
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        canvas = GetComponentInChildren<Canvas>(true);
        RefreshCamera();
        HideAll();
    }

    protected override void Update() => RefreshCamera();

    protected override void LateUpdate()
    {
        CaptionVoices();
        if (IsSubtitleOn() || IsHintOn())
        {
            SetRotation();
        }
    }

    /// <summary>Whether the hint line shows a text.</summary>
    public bool IsHintOn() => IsAlive(hintLine) && hintLine.GameObject.ActiveInHierarchy && hintLine.text.Length > 0;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    private void RefreshCamera()
    {
        if (!IsAlive(canvas))
        {
            return;
        }
        var vr = CameraController.instance is { mode: CameraController.Mode.VR };
        canvas.WorldCamera = vr ? vrHUDCam : defautHUDCam;
    }

    /// <summary>The one-button dialog (the introduction): hides the others, fills and shows it.</summary>
    public static void DoDialog1B(ManagedEntryRef title, ManagedEntryRef body, Action? action, ManagedEntryRef label)
    {
        if (BeginDialog1B(action) is not { } d)
        {
            return;
        }
        d.SetTitle(title);
        d.SetBody(body);
        d.SetButtonLabel(label, 0);
        ShowDialog1B(d);
    }

    public static void OpenPauseMenu(Action? reset, Action? retry, ManagedEntryRef body)
    {
        if (BeginPauseMenu(reset, retry) is not { } d)
        {
            return;
        }
        d.SetBody(body);
        ShowPauseMenu(d);
    }

    // Both text forms of a dialog (entries here, plain text in UIChair.Texts.cs) open and show it alike;
    // only the filling in between differs.
    private static ChairDialog? BeginDialog1B(Action? action)
    {
        if (instance is not { } hud || !IsAlive(hud.dialog1b))
        {
            return null;
        }
        HideAll();
        var d = hud.dialog1b;
        d.Clear();
        d.SetButtonAction(action, 0);
        return d;
    }

    private static void ShowDialog1B(ChairDialog d)
    {
        d.UpdateMapMarkers();
        d.GameObject.SetActive(true);
    }

    private static ChairDialog? BeginPauseMenu(Action? reset, Action? retry)
    {
        if (instance is not { } hud || !IsAlive(hud.pauseMenu))
        {
            return null;
        }
        HideAll();
        var d = hud.pauseMenu;
        d.SetButtonAction(reset, 0);
        d.SetButtonAction(retry, 1);
        return d;
    }

    private static void ShowPauseMenu(ChairDialog d)
    {
        d.GameObject.SetActive(true);
        d.UpdateMapMarkers();
    }

    public static void DoWinScreen(ManagedEntryRef titleRef, IReadOnlyList<ManagedEntryRef>? winTextRefs, Action? continueAction)
    {
        if (instance is not { } hud || !IsAlive(hud.winScreen))
        {
            return;
        }
        HideAll();
        hud.winScreen.Show(titleRef, winTextRefs, continueAction);
        hud.SetRotation();
    }

    public static void HideAll()
    {
        HideDialog1B();
        HideDialog2B();
        HideWinScreen(0f);
        HideDialogTypewriter();
        HidePauseMenu();
    }

    public static void HideDialog1B() => Deactivate(instance?.dialog1b);

    public static void HideDialog2B() => Deactivate(instance?.dialog2b);

    public static void HideDialogTypewriter() => Deactivate(instance?.dialogTypewriter);

    public static void HidePauseMenu() => Deactivate(instance?.pauseMenu);

    public static void HideWinScreen(float dur)
    {
        if (instance is { } hud && IsAlive(hud.winScreen))
        {
            hud.winScreen.Hide(dur);
        }
    }

    private static void Deactivate(Component? panel)
    {
        if (IsAlive(panel))
        {
            panel.GameObject.SetActive(false);
        }
    }

    public static void ShowSubtitle(ManagedEntryRef msg, float timeBetweenCharacters)
    {
        if (instance is { } hud && IsAlive(hud.subtitlePanel))
        {
            hud.subtitlePanel.MakeActive(msg, timeBetweenCharacters);
        }
    }

    /// <summary>Shows the subtitle panel again with the text it holds.</summary>
    public static void ShowSubtitle()
    {
        if (instance is { } hud && IsAlive(hud.subtitlePanel))
        {
            hud.subtitlePanel.GameObject.SetActive(true);
        }
    }

    public static void HideSubtitle()
    {
        if (instance is { } hud && IsAlive(hud.subtitlePanel))
        {
            hud.subtitlePanel.Deactivate();
        }
    }

    public static bool IsSubtitleOn() => instance is { } hud && IsAlive(hud.subtitlePanel) && hud.subtitlePanel.GameObject.ActiveSelf;

    /// <summary>Moves the canvas to the active camera's local pose; the head-mounted mode keeps only the yaw.</summary>
    public void SetRotation()
    {
        if (CameraController.instance is not { activeCamera: { } cam } rig)
        {
            return;
        }
        Transform.LocalPosition = cam.LocalPosition;
        if (rig.mode == CameraController.Mode.VR)
        {
            var yaw = cam.EulerAngles.Y;
            Transform.Rotation = MathX.Euler(0f, yaw < 0f ? yaw + 360f : yaw, 0f);
        }
        else
        {
            Transform.Rotation = cam.Rotation;
        }
    }
}
