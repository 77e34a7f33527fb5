using Velta.Engine;

namespace Velta.Game.Houses;

// Pages: the book opens for a page, takes it in, and closes three seconds after the last one arrived.
public sealed partial class MagicBook
{
    /// <summary>A page asks to be taken in.</summary>
    public void CollectMe(Collectible page)
    {
        if (EngineObject.IsAlive(collectible))
        {
            // Busy with a page, so the book does not open again.
            if (collectible.isWaitingForBook)
            {
                // The waiting page goes in now; the new one waits for the open book in its place.
                collectible.Collect();
                collectionTimer = 0f;
            }
            else
            {
                page.Collect();
            }
            Play(bookCollectSound);
        }
        else
        {
            Trigger(OpenUpTrigger);
            Play(bookOpenSound);
            openTimer = 0f;
            collectionTimer = 0f;
        }
        collectible = page;
        closing = false;
    }

    private bool HandlePages(float dt, float cameraPitch)
    {
        var page = EngineObject.IsAlive(collectible) ? collectible : null;
        if (page is null && collectible is not null)
        {
            collectible = null;
        }
        if (page is null && !closing)
        {
            return false;
        }
        if (page is not null && !closing)
        {
            var raised = cameraPitch - pitchForRaised;
            if (!page.isCollecting && !page.isWaitingForBook)
            {
                collectionTimer += dt;
                if (collectionTimer > IdleCloseDelay)
                {
                    collectible = null;
                    Trigger(ResetTrigger);
                    Play(bookCloseSound);
                    closing = true;
                    collectionTimer = 0f;
                }
            }
            else if (page.isWaitingForBook)
            {
                openTimer += dt;
                if (openTimer > openingTime)
                {
                    page.Collect();
                    Play(bookCollectSound);
                }
                if (openTimer < liftingTime)
                {
                    var k = liftingTime > 0f ? MathX.Clamp01(openTimer / liftingTime) : 1f;
                    pitch += (raised - pitch) * k;
                }
            }
            else
            {
                collectionTimer = 0f;
                pitch = raised;
            }
            return true;
        }
        collectionTimer += dt;
        if (collectionTimer > ClosingTime)
        {
            closing = false;
            return false;
        }
        return true;
    }
}
