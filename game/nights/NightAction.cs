namespace Velta.Game;

/// <summary>One step of a night event, authored as data.</summary>
public partial class NightAction
{
}
