using Olvane.SharedCore;

namespace Velta.Game;

public partial class SoundEntry : ManagedEntry
{
}
