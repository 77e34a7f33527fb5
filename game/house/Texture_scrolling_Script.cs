/*
 * Turns the time since the last enable, less the delay, into a texture offset on the axes that u
 * and v select.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Scrolls the main texture of its renderer's own material after a delay.</summary>
#pragma warning disable CA1707 // the scene refers to the component by this name
public class Texture_scrolling_Script : Behaviour
#pragma warning restore CA1707
{
    public float scrollSpeed = 0.5f;
    public bool u;
    public bool v;
    public float delay;
    public float elapsedTime;
    public Renderer? scrollRenderer;

    protected override void OnEnable()
    {
        elapsedTime = 0f;
        scrollRenderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        elapsedTime += Time.DeltaTime;
        if (scrollRenderer is null || (!u && !v))
        {
            return;
        }
        // The remainder keeps the offset within one texture repeat: speed 0.5, delay 1 and 4
        // seconds elapsed give 3 * 0.5 = 1.5, so 0.5.
        var a = elapsedTime > delay ? ((elapsedTime - delay) * scrollSpeed) % 1f : 0f;
        scrollRenderer.Material.MainTextureOffset = new Vector2(u ? a : 0f, v ? a : 0f);
    }
}
