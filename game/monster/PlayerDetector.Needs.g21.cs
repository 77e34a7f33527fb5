/*
 * Declares a public head transform that may be null.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerDetector : Behaviour
{
    public Transform? head;
}
