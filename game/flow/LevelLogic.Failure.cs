using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.Game.Flow;

// A gameplay scene that could not be built: the menu says why in a message box over its canvas.
public partial class LevelLogic
{
    public const string FailureOkLabel = "OK";

    private Dialog_MessageBox? _failureBox;

    /// <summary>The box showing the last failure, while it is open.</summary>
    public Dialog_MessageBox? FailureBox => IsAlive(_failureBox) ? _failureBox : null;

    /// <summary>
    /// Shows the failure in a message box (one at a time; a new failure replaces the text). The chapters stay
    /// unusable, as no gameplay scene is held; the preload panel goes away, as nothing loads any more.
    /// </summary>
    public void ShowGameplaySceneFailure(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _menuHeavyPreloadIndicator?.SetVisible(false);
        if (FailureBox is { } open)
        {
            open.Despawn();
        }
        var canvas = FindMenuCanvas(parentsOnly: false);
        if (canvas is null)
        {
            return;
        }
        Dialog_MessageBox.Create(canvas.Transform, message, FailureLook(), [(FailureOkLabel, true)]);
        // The box is the canvas's last child: found by its type, as the builder hands back only its result.
        var boxes = canvas.GameObject.GetComponentsInChildren<Dialog_MessageBox>(includeInactive: true);
        _failureBox = boxes.Length > 0 ? boxes[^1] : null;
        if (_failureBox is not null)
        {
            foreach (var button in _failureBox.buttons)
            {
                // The box selects its button for the keyboard; the style's selected colour is clear, which
                // would hide the only way out: selected looks as hovered.
                var colors = button.Colors;
                colors.SelectedColor = colors.HighlightedColor;
                button.Colors = colors;
            }
        }
    }

    /// <summary>The menu's look for the box: wide enough for a file path and a reason, in the menu's own type.</summary>
    private static UIGenerationSettings FailureLook() => new()
    {
        internalName = "MenuFailureDialog",
        _defaultDialogSize = new Vector2(760f, 0f),
        _defaultMargin = new Vector2(18f, 16f),
        _defaultButtonSize = new Vector2(0f, 48f),
        _inputEaterColor = new Color(0f, 0f, 0f, 0.55f),
        _defaultBackgroundColor = new Color(0.09f, 0.07f, 0.07f, 0.96f),
        _defaultButtonColor = new Color(0.62f, 0.5f, 0.42f, 1f),
        _defaultFontStyle = Style<UIFontStyle>("UI/Styles/HudDialogBody"),
        _defaultButtonFontStyle = Style<UIFontStyle>("UI/Styles/MenuButton"),
        _defaultButtonStyle = Style<UIButtonStyle>("UI/Styles/Buttons/DefaultButton"),
    };

    private static T? Style<T>(string path) where T : EngineObject
    {
        try
        {
            return Resources.Load<T>(path);
        }
        catch (Exception e) when (e is IOException or DataFormatException or InvalidOperationException)
        {
            // Without its style the box still shows its text in the default type.
            return null;
        }
    }
}
