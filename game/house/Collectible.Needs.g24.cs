/*
 * Settings of one pickup, where the nights list, room and sound may each be null.
 */
namespace Velta.Game;

public partial class Collectible
{
    public List<int>? activeNights;

    public Room? room;

    public string? sfx;

    public float timeToCollect;
}
