/*
 * Takes a loose collectible out of the level by unlisting and hiding it, and forwards named
 * messages to this object's components.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Progression
{
    public void RemoveLooseCollectible(Collectible collectible)
    {
        // Remove returns false for an unlisted collectible, which then stays visible.
        if (!looseCollectibles.Remove(collectible))
        {
            return;
        }
        collectible.GameObject.SetActive(false);
    }

    public void messageSender(string msg) => GameObject.SendMessage(msg, SendMessageOptions.RequireReceiver);
}
