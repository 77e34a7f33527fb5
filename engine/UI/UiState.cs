namespace Velta.Engine.UI;

/// <summary>Process-wide canvas state, cleared with the rest of the engine between tests.</summary>
internal static class UiState
{
    internal static void Reset()
    {
        Canvas.ResetAll();
        CanvasUpdate.ResetAll();
        TextMeasuring.ResetAll();
        Selectable.ResetAll();
        InputField.ResetFocused();
        EventSystem.ResetAll();
        TextMesh.ResetAll();
    }
}
