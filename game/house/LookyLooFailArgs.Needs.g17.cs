/*
 * Pairs a veto result with the look target it concerns.
 */
namespace Velta.Game;

public partial class LookyLooFailArgs
{
    public bool failed;

    public LookyLoo? lookyLoo;
}
