/*
 * Holds two public fields that may be null, so check before use.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class BurnedBook : Behaviour
{
    public string? vo;

    public List<int>? nights;
}
