/*
 * Builds the menu's content in one pass. Built-in buttons and commands are registered first, then
 * the corner button, the top-right line and the panel stack are made as children of the menu's own
 * transform. The widgets come from the shared factory methods and are kept in fields that Update,
 * the toggles and the panel methods read later. Panels can open only once the stack exists,
 * because _AddPanel returns without effect before that.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class DebugMenu
{
    public const string StackObjectName = "uiStack";
    internal const string VersionButtonKey = "version";
    internal const string StatsButtonKey = "stats";
    internal const string ToggleButtonKey = "toggle";
    internal const string ConsoleButtonKey = "console";

    /// <summary>
    /// Once per menu: the built-in buttons and commands (put back in their places when a new menu is made,
    /// so registrations made by code earlier stay), the corner button, the top-right line and the panel stack.
    /// </summary>
    protected virtual void _Initialize(Canvas? canvas_, Camera? camera_)
    {
        if (_hasInit)
        {
            return;
        }
        var data = Data;
        var build = GeneratedBuildData.instance;
        // Composed once, so the version button shows the same text for as long as this
        // registration stands.
        var versionLabel = "Version: (" + build.buildVersion + "), Mode: (" + build.buildMode + ")";
        data.SetBuiltInButton(VersionButtonKey, () => versionLabel, null);
        data.SetBuiltInButton(StatsButtonKey, static () => "Toggle stats display", _ToggleStats);
        data.SetBuiltInButton(ToggleButtonKey, static () => "Toggle debug menu", _ToggleDebugMenu);
        data.SetBuiltInButton(ConsoleButtonKey, static () => "Console (Ctrl + ~)", () => _GotoPanel(typeof(DebugMenu_Panel_Console)));

        RegisterBuiltInCommands(canvas_);
        RegisterMarkedCommands();

        var menuTransform = Transform;
        _toggleButton = _CreateDefaultButton(menuTransform, Util.AnchorPreset.TopLeft);
        var toggleRect = _toggleButton.rectTransform!;
        toggleRect.SizeDelta = new Vector2(90f, 20f);
        // The offset is half the size (90 / 2 and 20 / 2), which sets a centre-pivoted button
        // flush in the corner; change both together.
        toggleRect.AnchoredPosition = new Vector2(45f, -10f);
        _toggleButton.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = _CreateDefaultText(_toggleButton.Transform, Util.AnchorPreset.FullStretchXY, true);
        label.text = "DebugMenu";
        _toggleButton.SetClickEvent(_Event_ToggleMenu, PointerEventData.InputButton.Left);

        _upperRightText = _CreateDefaultText(menuTransform, Util.AnchorPreset.TopRight, true);
        var textRect = _upperRightText.RectTransform;
        textRect.SizeDelta = new Vector2(256f, 256f);
        textRect.AnchoredPosition = new Vector2(-128f, -128f);
        var group = _upperRightText.GameObject.AddComponent<CanvasGroup>();
        // The 256 by 256 text area would otherwise catch clicks meant for whatever lies under it.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.IgnoreParentGroups = true;
        _upperRightText.FontSize = 12;
        _upperRightText.Alignment = TextAnchor.UpperRight;

        var stackGo = new GameObject(StackObjectName) { Layer = GameObject.Layer };
        var stackRect = stackGo.AddComponent<RectTransform>();
        Util.ResetAnchors(stackRect, menuTransform, Util.AnchorPreset.FullStretchXY);
        _uiStack = stackGo.AddComponent<UIStack_DebugMenu>();
        _uiStack.UICamera = camera_;

        // Set last, so the flag means that each widget field above has been filled.
        _hasInit = true;
    }
}
