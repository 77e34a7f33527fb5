namespace Velta.Desktop.Rendering;

/// <summary>
/// The parts of a drawn frame, each of which can be left out to measure what it costs (the frame benchmark
/// switches them off one at a time). Everything is on outside measurements.
/// </summary>
[Flags]
internal enum RenderPasses
{
    None = 0,
    /// <summary>Shadow projectors' depth images of their casters, drawn before the cameras.</summary>
    ShadowMaps = 1 << 0,
    /// <summary>The surfaces a projector reaches drawn again with its shadow.</summary>
    ShadowReceivers = 1 << 1,
    /// <summary>Highlighted objects' grown silhouettes and their redraw.</summary>
    Outlines = 1 << 2,
    /// <summary>A camera with bloom or tonemapping drawn through an image of its own; off, it draws as a plain camera.</summary>
    CameraImage = 1 << 3,
    /// <summary>Bloom's threshold, downsample and blur.</summary>
    Bloom = 1 << 4,
    /// <summary>Adaptive tonemapping's luminance measure.</summary>
    Luminance = 1 << 5,
    /// <summary>The screen cameras drawn into an image and laid on the window with exposure and vignette.</summary>
    ScreenPost = 1 << 6,
    /// <summary>The screen fade.</summary>
    Fade = 1 << 7,
    /// <summary>The overlays after every camera (canvases, text).</summary>
    Overlays = 1 << 8,
    /// <summary>Opaque and transparent scene objects (the shadows and outlines have their own bits).</summary>
    Objects = 1 << 9,
    All = (1 << 10) - 1,
}
