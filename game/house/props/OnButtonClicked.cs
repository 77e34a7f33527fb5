/*
 * Turns a button click into a named message for the current level, checking the name before the
 * level's own sender gets it.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>A scene button's click forwards its message to the level progression.</summary>
#pragma warning disable IDE1006 // The scenes name this component in lower camel case.
public sealed partial class onButtonClicked : Behaviour
#pragma warning restore IDE1006
{
    public string msg = "Trigger";

    public void OnClicked()
    {
        if (string.IsNullOrEmpty(msg))
        {
            return;
        }
        var level = Level.Current;
        // A name refused inside IsReachable is logged there and again in the else branch.
        if (level is not null && GameMessages.IsReachable(level.GameObject, msg, this))
        {
            level.messageSender(msg);
        }
        else
        {
            EngineLog.Error("SendMessage " + msg + " has no receiver!", this);
        }
    }
}
