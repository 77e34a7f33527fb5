/*
 * Assembles the menu scene: the background first, then one canvas with logo, chapter list and
 * control rows, and last the LevelLogic object that receives references to them. A click travels
 * from a Button to the MenuButton on the same object, which carries the name of a LevelLogic
 * method and a number. Row, MessageButton and ReverseToggle build the repeated parts. The layout
 * is in units of a 1280 by 720 screen, with positions measured from the corner each group is
 * anchored to.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.App;

/// <summary>
/// "MainWithChapters": the menu controller, the lightning-lit study behind the menu, the logo, seven
/// chapter buttons and the control options.
/// </summary>
public static partial class MenuScene
{
    /// <summary>
    /// The position is the night number sent on a click. Nights past the end of this list are
    /// labelled "Night " and their number.
    /// </summary>
    public static readonly string[] ChapterTitles =
        ["The Typewriter", "Night One", "Night Two", "Night Three", "Night Four", "Night Five", "Night Six"];

    /// <summary>
    /// Has the same numbers as MenuButtonLook.Normal. Apply then turns the image white, so the
    /// colour seen comes from the tint and not from here.
    /// </summary>
    private static readonly Color s_buttonColor = new(0.05f, 0.05f, 0.07f, 0.72f);

    public static void Build(Scene _)
    {
        var background = BuildBackground();

        var canvasGo = new GameObject("Menu Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        // The manager reads this in its Start to collect the menu buttons. As the canvas is an
        // overlay, it isn't moved onto the camera rigs.
        background.buttonParent = canvasGo.Transform;

        var logoRoot = UiBuild.Rect("Logo", canvasGo.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -30f), new Vector2(520f, 130f));
        var title = UiBuild.Rect("Title_Velta", logoRoot.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        UiBuild.Text<DistanceFieldText>(title, "VELTA", 84, LoadingEntryScene.Ink, TextAnchor.MiddleLeft, LoadingEntryScene.TitleFace);
        var picker = logoRoot.GameObject.AddComponent<LogoPicker>();
        // One title object fills all eight language slots, so the logo is the same whichever of
        // them is chosen.
        var logo = title.GameObject;
        (picker.englishLogo, picker.frenchLogo, picker.italianLogo, picker.germanLogo) = (logo, logo, logo, logo);
        (picker.spanishLogo, picker.koreanLogo, picker.chineseLogo, picker.japaneseLogo) = (logo, logo, logo, logo);

        var mainMenu = UiBuild.Stretch("MainMenu", canvasGo.Transform);
        var chapters = UiBuild.Rect("Chapters", mainMenu.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -170f), new Vector2(360f, 7 * 62f));
        // One more than TotalNights because the nights run from 0 up to and including it; the
        // index in this array is the night.
        var chapterButtons = new MenuButton?[AppScenes.TotalNights + 1];
        for (var i = 0; i <= AppScenes.TotalNights; i++)
        {
            // Rows hang from the top, 62 apart and 54 high, which leaves gaps of 8: row 2 starts
            // 124 down and ends at 178.
            var rect = UiBuild.Rect("Chapter " + i, chapters.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, -62f * i), new Vector2(0f, 54f));
            chapterButtons[i] = MessageButton(rect, i < ChapterTitles.Length ? ChapterTitles[i] : "Night " + i, nameof(LevelLogic.SetNight), i);
        }

        var controls = UiBuild.Rect("Controls", mainMenu.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 50f), new Vector2(300f, 5 * 56f));
        var touch = MessageButton(Row(controls, "Touch controls", 4), "Touch controls", nameof(LevelLogic.SetControlMode), (int)CameraController.Mode.TouchOnly);
        var look = MessageButton(Row(controls, "Look controls", 3), "Look controls", nameof(LevelLogic.SetControlMode), (int)CameraController.Mode.GyroFullScreen);
        ControlModeMark.Attach(touch, CameraController.Mode.TouchOnly);
        ControlModeMark.Attach(look, CameraController.Mode.GyroFullScreen);
        ReverseToggle(Row(controls, "Reverse turning", 2));
        // Quit moves to make room: with a policy address Privacy takes row 1 and Quit row 0,
        // otherwise Quit takes row 1. Either way the rows follow on without a gap below "Reverse
        // turning" in row 2.
        var privacy = LevelLogic.PrivacyPolicyUrl.Length > 0;
        MessageButton(Row(controls, "Quit", privacy ? 0 : 1), "Quit", nameof(LevelLogic.ExitGame), 0);
        if (privacy)
        {
            MessageButton(Row(controls, "Privacy", 1), "Privacy", nameof(LevelLogic.ShowPrivacyPolicy), 0);
        }

        var options = UiBuild.Stretch("Options", canvasGo.Transform);
        var vrOptions = UiBuild.Stretch("VROptions", canvasGo.Transform);

        // Comes after the panels and buttons because the fields below take references to them.
        var logicGo = new GameObject("LevelLogic");
        var logic = logicGo.AddComponent<LevelLogic>();
        logic.levelName = SceneFlow.HeavySceneName;
        logic.totalNights = AppScenes.TotalNights;
        logic.mainMenu = mainMenu.GameObject;
        logic.chapters = chapters.GameObject;
        logic.options = options.GameObject;
        logic.vrOptions = vrOptions.GameObject;
        logic.chapterButtons = chapterButtons;
        logic.optionsButtons = [touch.GetComponent<Button>(), look.GetComponent<Button>()];

        if (DeveloperMode.Enabled)
        {
            // Below the debug menu's own corner text (its frame rate and version), with a margin from the edge.
            var fps = UiBuild.Rect("FPS", canvasGo.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-24f, -64f), new Vector2(120f, 30f));
            UiBuild.Text<Text>(fps, "", 20, Color.White, TextAnchor.UpperRight).HorizontalOverflow = HorizontalWrapMode.Overflow;
            fps.GameObject.AddComponent<fpsDisplay>();
        }
    }

    /// <summary>
    /// Rows count upwards from the bottom edge, 56 apart and 48 high: fromBottom 2 covers heights
    /// 112 to 160.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, int fromBottom) =>
        UiBuild.Rect(name, parent.Transform, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 56f * fromBottom), new Vector2(0f, 48f));

    /// <summary>A labelled button whose click sends <paramref name="msg"/> with <paramref name="value"/> to the menu controller.</summary>
    private static MenuButton MessageButton(RectTransform rect, string label, string msg, int value)
    {
        var image = UiBuild.Image(rect, s_buttonColor, true);
        // The label is 36 narrower than the button and shifted right by 18, so the whole 36 is
        // left free on its left: on a 360 wide button it runs from 36 to 360.
        var text = UiBuild.Rect("Label", rect.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(18f, 0f), new Vector2(-36f, 0f));
        UiBuild.Text<DistanceFieldText>(text, label, 28, LoadingEntryScene.Ink, TextAnchor.MiddleLeft, LoadingEntryScene.LabelFace);
        var button = rect.GameObject.AddComponent<Button>();
        MenuButtonLook.Apply(button, image);
        var menuButton = rect.GameObject.AddComponent<MenuButton>();
        // The target method travels as text, so callers pass nameof to keep it in step with a
        // rename. The method has to suit the single integer set below.
        menuButton.msg = msg;
        menuButton.integer = value;
        menuButton.defaultSelection = value;
        button.OnClick.AddListener(menuButton.FireWithInt);
        return menuButton;
    }

    /// <summary>
    /// Builds the row for the reverse setting. Toggle and ToggleReverseControls must share this
    /// object, because the latter looks for the toggle with GetComponent in its Start.
    /// </summary>
    private static void ReverseToggle(RectTransform rect)
    {
        var image = UiBuild.Image(rect, s_buttonColor, true);
        var box = UiBuild.Rect("Box", rect.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(26f, 26f));
        UiBuild.Image(box, new Color(1f, 1f, 1f, 0.25f), false);
        // Centred in the box: a mark of 16 in a square of 26 leaves a border of 5 on each side.
        var check = UiBuild.Rect("Checkmark", box.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16f, 16f));
        var mark = UiBuild.Image(check, LoadingEntryScene.Ink, false);
        var text = UiBuild.Rect("Label", rect.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(18f, 0f), new Vector2(-36f, 0f));
        UiBuild.Text<DistanceFieldText>(text, "Reverse turning", 28, LoadingEntryScene.Ink, TextAnchor.MiddleLeft, LoadingEntryScene.LabelFace);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        MenuButtonLook.Apply(toggle, image);
        toggle.Graphic = mark;
        // A starting state without an event; ToggleReverseControls replaces it with the
        // controller's stored value in its Start.
        toggle.SetIsOnWithoutNotify(false);
        rect.GameObject.AddComponent<ToggleReverseControls>();
    }
}
