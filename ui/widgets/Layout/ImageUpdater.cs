/*
 * Copies the source image's sprite to the target on each Update, writing only when both images are
 * alive and their sprites differ.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Mirrors one image's sprite into another every frame.</summary>
public class ImageUpdater : Behaviour
{
    public Image? target;
    public Image? source;

    protected override void Update()
    {
        if (EngineObject.IsAlive(target) && EngineObject.IsAlive(source) && !ReferenceEquals(target.Sprite, source.Sprite))
        {
            target.Sprite = source.Sprite;
        }
    }
}
