using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.UI.Tests;

/// <summary>A debug menu on its own overlay canvas with an event system, and the keys that drive it.</summary>
internal static class DebugMenuFixture
{
    public static DebugMenu Menu(HeadlessHost host)
    {
        WidgetFixture.Events();
        var menu = DebugMenu.Create((Camera?)null)!;
        host.Step();
        return menu;
    }

    /// <summary>Presses back-quote for one frame, with Left Control (or another key) held when given.</summary>
    public static void BackQuote(HeadlessHost host, KeyCode? modifier = null)
    {
        if (modifier is { } m)
        {
            host.Input.Press(m);
        }
        host.Input.Press(KeyCode.BackQuote);
        host.Step();
        host.Input.Release(KeyCode.BackQuote);
        if (modifier is { } r)
        {
            host.Input.Release(r);
        }
        host.Step();
    }

    public static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    /// <summary>The type of the panel on top of the menu's stack, or none.</summary>
    public static Type? Top(DebugMenu menu) => menu.Stack is { Count: > 0 } s ? s[s.Count - 1].GetType() : null;
}
