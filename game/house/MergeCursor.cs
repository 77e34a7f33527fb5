/*
 * Start looks up the Image on the same object once, and Update disables it again every frame while
 * it lives.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>A cursor image kept hidden.</summary>
public partial class MergeCursor : Behaviour
{
    public Image? image;

    protected override void Start() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (IsAlive(image))
        {
            image.Enabled = false;
        }
    }
}
