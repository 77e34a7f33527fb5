/*
 * Type and collected flag of a pickup; Reset clears only the flag.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Collectible : Behaviour
{
    public string collectibleType = "page";
    public bool collected;

    public void Reset(bool dynamic) => collected = false;
}
