namespace Olvane.Core.UI;

/// <summary>One entry of the debug menu's main panel: its label, asked each time the panel is built, and its action.</summary>
public sealed class DebugMenuButtonEntry(Func<string> label_, Action? action_)
{
    public Func<string> Label { get; internal set; } = label_ ?? throw new ArgumentNullException(nameof(label_));

    public Action? Action { get; internal set; } = action_;

    // The menu's own entries carry a key so a new menu puts its entries back in their places.
    internal string? BuiltInKey { get; init; }
}

/// <summary>The debug menu's registries: main-panel buttons and console commands, both in registration order.</summary>
public sealed class DebugMenuData
{
    public readonly List<DebugMenuButtonEntry> mainMenuButtons = [];

    public readonly ConsoleFunctionMap consoleFunctions = new();

    // Kept for callers that read it; the console keeps its log in its own text.
    public readonly List<string> consoleLog = [];

    /// <summary>Replaces the built-in entry with that key in its place, or appends it when there is none yet.</summary>
    internal void SetBuiltInButton(string key_, Func<string> label_, Action? action_)
    {
        for (var i = 0; i < mainMenuButtons.Count; i++)
        {
            if (mainMenuButtons[i].BuiltInKey == key_)
            {
                mainMenuButtons[i] = new DebugMenuButtonEntry(label_, action_) { BuiltInKey = key_ };
                return;
            }
        }
        mainMenuButtons.Add(new DebugMenuButtonEntry(label_, action_) { BuiltInKey = key_ });
    }
}
