/*
 * Gives NightAction an optional scene object, text that defaults to empty, and a started flag.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class NightAction
{
    public GameObject? obj;

    public string s = "";

    public bool started;
}
