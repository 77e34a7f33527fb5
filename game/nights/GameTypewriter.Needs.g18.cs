/*
 * Declares the public typewriter page object, which may be null.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class GameTypewriter
{
    public GameObject? typewriterPage;
}
