using Velta.Engine;

namespace Velta.Game;

public partial class Triggerer : Behaviour
{
}
