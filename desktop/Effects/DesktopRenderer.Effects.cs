/*
 * Draws the camera effects with raylib and its lower rlgl layer. InitEffects loads the shaders and
 * the soft sprite texture before anything is drawn, and DisposeEffects releases them. For a camera
 * with bloom or tonemapping, GatherPostEffects picks the settings and DrawCameraWithEffects
 * renders the scene into an image, measures and blurs it as needed, then composites it onto the
 * destination. Those images are shared fields, rebuilt when the size changes. Blob shadows,
 * outlines, particles and flares draw within the scene: they flush the pending batch before
 * changing render state and put depth and culling back afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Velta.Engine;
using Material = Velta.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Velta.Desktop.Rendering;

/// <summary>
/// The effects drawn with each camera: projected shadows (DesktopRenderer.Shadows.cs), outline silhouettes, particle
/// billboards and lens flares in the scene; bloom and tonemapping over the camera's image; the
/// full-screen fade over everything.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    /// <summary>
    /// One material serves each highlighter in turn; DrawOutlines rewrites its colour before
    /// drawing the silhouettes.
    /// </summary>
    private RlMaterial _outlineMaterial;
    /// <summary>
    /// A white disc that fades to transparent at its edge. Blob shadows, particles and flares all
    /// use it and get their colour from the vertices.
    /// </summary>
    private Texture2D _soft;
    private RlShader _bright;
    private RlShader _blur;
    private RlShader _composite;
    /// <summary>
    /// Uniform locations are looked up once in InitEffects; they belong to the loaded shader
    /// programs and must be fetched again if those are reloaded.
    /// </summary>
    private int _brightThreshold;
    private int _blurDirection;
    private int _compositeBloom;
    private int _compositeIntensity;
    private int _compositeTonemap;
    private int _compositeExposure;
    private int _compositePostExposure;
    private int _compositePostVignette;
    private int _compositeScreenSize;
    /// <summary>
    /// An Id of 0 means that no targets exist. Its texture size also tells EnsureTargets whether
    /// the set still fits the viewport.
    /// </summary>
    private RenderTexture2D _camImage;
    // The camera image has no depth buffer of its own: it borrows its destination's when that is the same
    // size (the screen image), else uses this one, made on first need.
    private uint _camOwnDepth;
    /// <summary>
    /// Half the camera image's size. The first holds the bright pass and, after both blurs, the
    /// finished glow; the second only carries the result between the blurs.
    /// </summary>
    private RenderTexture2D _glowA;
    private RenderTexture2D _glowB;
    private RlShader _luminance;
    private int _luminanceFirst;
    // Float images halving from the camera image to 1x1: the average log luminance of adaptive tonemapping.
    private RenderTexture2D[] _luminanceChain = [];
    /// <summary>
    /// The camera image size the chain was built for, not the size of its first level, which is
    /// already halved.
    /// </summary>
    private int _luminanceWidth;
    private int _luminanceHeight;
    /// <summary>
    /// Scratch lists, refilled on each use to avoid allocating per frame, and cleared afterwards so
    /// they do not keep destroyed components alive.
    /// </summary>
    private readonly List<Bloom> _blooms = [];
    private readonly List<Tonemapping> _tonemappers = [];
    private readonly List<MeshRenderer> _outlined = [];
    /// <summary>
    /// Divides in the outline width calculation, so it must never be zero.
    /// </summary>
    private float _viewHeight = 1f;

    /// <summary>Outline width in pixels at 1080 lines (never under 2 px).</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>
    /// Needs an open window, because textures and shaders are created in its graphics context. A
    /// shader that fails stops the start-up with an exception from LoadPost.
    /// </summary>
    private void InitEffects()
    {
        _outlineMaterial = Raylib.LoadMaterialDefault();
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        // The texture has its own copy on the GPU by now, so the CPU image can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _bright = LoadPost(BrightFragment, "bloom bright-pass");
        _blur = LoadPost(BlurFragment, "bloom blur");
        _composite = LoadPost(CompositeFragment, "bloom and tonemapping");
        _brightThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _blurDirection = Raylib.GetShaderLocation(_blur, "direction");
        _compositeBloom = Raylib.GetShaderLocation(_composite, "bloomTexture");
        _compositeIntensity = Raylib.GetShaderLocation(_composite, "bloomIntensity");
        _compositeTonemap = Raylib.GetShaderLocation(_composite, "tonemap");
        _compositeExposure = Raylib.GetShaderLocation(_composite, "exposure");
        _compositePostExposure = Raylib.GetShaderLocation(_composite, "postExposure");
        _compositePostVignette = Raylib.GetShaderLocation(_composite, "postVignette");
        _compositeScreenSize = Raylib.GetShaderLocation(_composite, "screenSize");
        _luminance = LoadPost(LuminanceFragment, "luminance");
        _luminanceFirst = Raylib.GetShaderLocation(_luminance, "first");
        InitShadows();
    }

    private static RlShader LoadPost(string fragment, string what)
    {
        var s = Raylib.LoadShaderFromMemory(PostVertex, fragment);
        // raylib falls back to its default shader when a program does not build, and that one
        // counts as valid, so its id has to be tested as well.
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The " + what + " shader did not compile or link; see the raylib warnings above.");
        }
        return s;
    }

    /// <summary>
    /// Must run while the graphics context still exists. The targets go first through
    /// UnloadTargets, which also detaches a borrowed depth buffer so that its owner keeps it.
    /// </summary>
    private void DisposeEffects()
    {
        UnloadTargets();
        DisposeShadows();
        _outlineMaterial.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.UnloadTexture(_soft);
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
        Raylib.UnloadShader(_luminance);
    }

    private void UnloadTargets()
    {
        if (_camImage.Id != 0)
        {
            // Unloading a framebuffer deletes its depth buffer: only its own may be attached then.
            Rlgl.FramebufferAttach(_camImage.Id, _camOwnDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Raylib.UnloadRenderTexture(_camImage);
            Raylib.UnloadRenderTexture(_glowA);
            Raylib.UnloadRenderTexture(_glowB);
        }
        // Zeroed ids make a second call harmless and force EnsureTargets to rebuild. The own depth
        // buffer was deleted together with the framebuffer, so its id must be forgotten too; if it
        // was never made, attaching 0 above had simply detached the borrowed one.
        _camImage = _glowA = _glowB = default;
        _camOwnDepth = 0;
        UnloadLuminanceChain();
    }

    private void UnloadLuminanceChain()
    {
        foreach (var t in _luminanceChain)
        {
            // Entries can still be empty when building the chain failed partway.
            if (t.Id != 0)
            {
                Raylib.UnloadRenderTexture(t);
            }
        }
        _luminanceChain = [];
        _luminanceWidth = _luminanceHeight = 0;
    }

    /// <summary>The halving chain for a camera image of this size; rebuilt only when the size changes.</summary>
    private void EnsureLuminanceChain(int w, int h)
    {
        if (_luminanceChain.Length > 0 && _luminanceWidth == w && _luminanceHeight == h)
        {
            return;
        }
        UnloadLuminanceChain();
        var levels = 0;
        // Counts the halvings, rounding up so that an odd last row or column is not dropped.
        // 1280x720 goes 640x360, 320x180, 160x90, 80x45, 40x23, 20x12, 10x6, 5x3, 3x2, 2x1, 1x1:
        // 11 levels. The test for level 0 gives even a 1x1 image one pass, which it needs to be
        // turned into log luminance.
        for (int lw = w, lh = h; levels == 0 || lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, (lw + 1) / 2);
            lh = Math.Max(1, (lh + 1) / 2);
        }
        var chain = new RenderTexture2D[levels];
        // Stored before it is filled, so that if a level throws, UnloadLuminanceChain can still
        // find and release the ones already made.
        _luminanceChain = chain;
        // Repeats the halving of the counting loop; the two must stay in step or the last level is
        // not 1x1.
        for (int i = 0, lw = w, lh = h; i < levels; i++)
        {
            lw = Math.Max(1, (lw + 1) / 2);
            lh = Math.Max(1, (lh + 1) / 2);
            chain[i] = LoadFloatTarget(lw, lh);
        }
        // Recorded only once all levels exist. After a failure the size stays 0x0, so the next
        // call does not take the half-built chain for a finished one.
        _luminanceWidth = w;
        _luminanceHeight = h;
    }

    /// <summary>A one-channel float image: 8-bit steps would band the log luminance after a few halvings.</summary>
    private static RenderTexture2D LoadFloatTarget(int w, int h)
    {
        // A null pointer allocates the texture without filling it; its contents are undefined
        // until the first pass writes them.
        var texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR32, 1);
        var fbo = Rlgl.LoadFramebuffer();
        if (texture != 0 && fbo != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo))
            {
                return new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
                };
            }
        }
        // Reached only on failure: whichever of the two objects was created is released before the
        // exception.
        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
        }
        if (fbo != 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
        }
        throw new InvalidOperationException($"The luminance image ({w}x{h}) could not be created.");
    }

    /// <summary>
    /// The camera image's average luminance (geometric mean, so a lamp in view does not black out the
    /// room): log luminance halved down to one texel on the GPU and read back as one float.
    /// </summary>
    private float MeasureLuminance()
    {
        // EnsureLuminanceChain must have run for the current camera image, since the first and
        // last levels are used without a check.
        var chain = _luminanceChain;
        // Only the first pass reads colour and takes the logarithm; the later ones average values
        // that are already logs, so the flag drops to 0 before the loop.
        var first = 1;
        Raylib.SetShaderValue(_luminance, _luminanceFirst, &first, ShaderUniformDataType.Int);
        Reduce(_camImage.Texture, chain[0]);
        first = 0;
        Raylib.SetShaderValue(_luminance, _luminanceFirst, &first, ShaderUniformDataType.Int);
        for (var i = 1; i < chain.Length; i++)
        {
            Reduce(chain[i - 1].Texture, chain[i]);
        }
        var last = chain[^1].Texture;
        var data = Rlgl.ReadTexturePixels(last.Id, 1, 1, PixelFormat.UncompressedR32);
        // Without pixels there is no measurement, and NaN says so to the caller instead of a
        // made-up brightness.
        if (data is null)
        {
            return float.NaN;
        }
        var logAverage = *(float*)data;
        // raylib allocated this buffer, so raylib's own free must release it, after the value has
        // been read.
        Raylib.MemFree(data);
        // Undoes the logarithm. With half the texels at 1.0 and half at 0.01 the mean log is about
        // -2.3, which gives 0.1, where a plain average would give 0.505.
        return MathF.Exp(logAverage);
    }

    /// <summary>
    /// Each target texel averages a 2x2 block of the source. On odd sizes the shader clamps to the
    /// last texel, so edge texels count twice there. Source and target must be different images.
    /// </summary>
    private void Reduce(Texture2D source, RenderTexture2D into)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(_luminance);
        // The shader fetches texels by its own pixel position; the quad only binds the source and covers the target.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, source.Height), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    // ---- bloom and tonemapping ----------------------------------------------------------------

    /// <summary>
    /// The camera's enabled bloom and tonemapping effects, on its object and below it. Several blooms
    /// add their intensities and glow with the first one's threshold and radius.
    /// </summary>
    private bool GatherPostEffects(Camera cam, out Bloom? bloom, out float bloomIntensity, out Tonemapping? tonemap)
    {
        cam.GameObject.GetComponentsInChildren(_blooms);
        cam.GameObject.GetComponentsInChildren(_tonemappers);
        bloom = null;
        bloomIntensity = 0f;
        tonemap = null;
        for (var i = 0; i < _blooms.Count; i++)
        {
            var b = _blooms[i];
            // A bloom of zero intensity is passed over entirely, so it cannot become the one that
            // supplies threshold and radius.
            if (b.IsActiveAndEnabled && b.Intensity > 0f)
            {
                // The first match stays while the strengths add up: intensities 0.8 and 0.5 give
                // 1.3 with the first one's threshold.
                bloom ??= b;
                bloomIntensity += b.Intensity;
            }
        }
        for (var i = 0; i < _tonemappers.Count && tonemap is null; i++)
        {
            if (_tonemappers[i].IsActiveAndEnabled)
            {
                tonemap = _tonemappers[i];
            }
        }
        _blooms.Clear();
        _tonemappers.Clear();
        // False means neither effect applies, and both outputs are then null.
        return bloom is not null || tonemap is not null;
    }

    /// <summary>
    /// Keeps one set of images, valid for one exact size. A different size drops the whole set,
    /// including the own depth buffer.
    /// </summary>
    private void EnsureTargets(int w, int h)
    {
        if (_camImage.Id != 0 && _camImage.Texture.Width == w && _camImage.Texture.Height == h)
        {
            return;
        }
        UnloadTargets();
        _camImage = LoadColorTarget(w, h);
        // Half size makes the blur cheaper and wider; the lower bound of 1 keeps a one-pixel
        // viewport from asking for an empty image.
        _glowA = LoadColorTarget(Math.Max(1, w / 2), Math.Max(1, h / 2));
        _glowB = LoadColorTarget(Math.Max(1, w / 2), Math.Max(1, h / 2));
    }

    /// <summary>
    /// Binds a depth buffer to the camera image: the destination's when it is the image's size (its depth is
    /// cleared by this camera all the same, and 1280x720 of depth is 3.7 MB), else the image's own. Attached
    /// every frame, so a destination rebuilt since never leaves a stale one bound.
    /// </summary>
    private bool AttachCameraDepth(RenderTexture2D? dest, int w, int h)
    {
        uint depth;
        if (dest is { } d && d.Depth.Id != 0 && d.Depth.Width == w && d.Depth.Height == h)
        {
            depth = d.Depth.Id;
        }
        else
        {
            // Made once per image size. UnloadTargets zeroes the id whenever the images are
            // rebuilt, so a non-zero one always fits the current size.
            if (_camOwnDepth == 0)
            {
                _camOwnDepth = Rlgl.LoadTextureDepth(w, h, true);
            }
            depth = _camOwnDepth;
        }
        // An id of 0 means the buffer could not be created; the caller turns that into a reported
        // error.
        if (depth == 0)
        {
            return false;
        }
        Rlgl.FramebufferAttach(_camImage.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        return true;
    }

    /// <summary>An 8-bit colour image with no depth buffer: the blur passes and the composite test no depth.</summary>
    private static RenderTexture2D LoadColorTarget(int w, int h)
    {
        var texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var fbo = Rlgl.LoadFramebuffer();
        if (texture != 0 && fbo != 0)
        {
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(fbo))
            {
                var t = new RenderTexture2D
                {
                    Id = fbo,
                    Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
                // Clamped so that blur taps beyond the border repeat the edge instead of bringing
                // in the opposite side.
                Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
                return t;
            }
        }
        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
        }
        if (fbo != 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
        }
        throw new InvalidOperationException($"The post-effect image ({w}x{h}) could not be created.");
    }

    /// <summary>
    /// Draws the camera into an image of its viewport's size, blooms and tonemaps it, and lays the result
    /// over its rectangle of the destination (alpha kept, so a camera that clears only depth still shows
    /// what lies below).
    /// </summary>
    private void DrawCameraWithEffects(Camera cam, RenderTexture2D? dest, int fbHeight, int x0, int y0, int vw, int vh, Bloom? bloom, float bloomIntensity, Tonemapping? tonemap)
    {
        // raylib's texture modes do not nest, so the destination is closed before the camera image
        // is opened. When drawing to the window there is no mode to end, but queued draws must go
        // out before the target changes.
        if (dest is not null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
        }
        var adaptive = tonemap is { IsAdaptive: true };
        try
        {
            EnsureTargets(vw, vh);
            if (!AttachCameraDepth(dest, vw, vh))
            {
                throw new InvalidOperationException($"The post-effect depth buffer ({vw}x{vh}) could not be created.");
            }
            // Only adaptive tonemapping reads the chain, so other cameras do not pay for its float
            // images.
            if (adaptive)
            {
                EnsureLuminanceChain(vw, vh);
            }
        }
        catch (InvalidOperationException e)
        {
            // A graphics failure costs this camera its picture, not the whole frame: it is
            // reported, and the destination is bound again so the caller continues on the target
            // it had.
            ReportOnce(cam, e.Message, cam);
            if (dest is { } d)
            {
                Raylib.BeginTextureMode(d);
            }
            return;
        }
        Raylib.BeginTextureMode(_camImage);
        // These modes leave colour alone, and the image still holds whatever was drawn into it
        // last. Clearing to transparent lets the destination show wherever this camera draws
        // nothing.
        if (cam.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
        }
        // The image covers just this camera's rectangle, so drawing starts at 0,0; the offsets x0
        // and y0 matter again only when the result is laid over the destination.
        Rlgl.Viewport(0, 0, vw, vh);
        _viewport = (0, 0, vw, vh);
        Clear(cam, 0, 0, vw, vh);
        DrawScene(cam, vw / (float)vh);
        Raylib.EndTextureMode();

        // Comes after the image is closed, because the pass samples it, and before the exposure
        // below reads the adapted scale.
        if (adaptive && Drawing(RenderPasses.Luminance))
        {
            tonemap!.AdaptThisFrame(MeasureLuminance());
        }

        var glowW = _glowA.Texture.Width;
        var glowH = _glowA.Texture.Height;
        // With the pass switched off, dropping the bloom here also makes the intensity 0 further
        // down, so the composite ignores whatever the glow image holds.
        if (!Drawing(RenderPasses.Bloom))
        {
            bloom = null;
        }
        if (bloom is not null)
        {
            var threshold = bloom.Threshold;
            Blit(_camImage.Texture, _glowA, _bright, _brightThreshold, &threshold, ShaderUniformDataType.Float);
            // The radius is in pixels at 1080 lines; one tap is never under a texel of the half image.
            var step = Math.Max(1f, bloom.Radius * 0.5f * vh / 1080f);
            // Blur steps are in texture coordinates, hence the division by the glow size. A radius
            // of 4 at 720 lines gives 4 * 0.5 * 720 / 1080 = 1.33 texels of the half image, or
            // 1.33 / 640 across a width of 1280.
            var horizontal = new Vector2(step / glowW, 0f);
            Blit(_glowA.Texture, _glowB, _blur, _blurDirection, &horizontal, ShaderUniformDataType.Vec2);
            var vertical = new Vector2(0f, step / glowH);
            // A pass cannot read the image it writes, so the two blurs go from A to B and back to
            // A, where the composite looks for the glow.
            Blit(_glowB.Texture, _glowA, _blur, _blurDirection, &vertical, ShaderUniformDataType.Vec2);
        }

        // Bound again for the composite and left bound on return, as it was on entry.
        if (dest is { } target)
        {
            Raylib.BeginTextureMode(target);
        }
        // The enum's number goes straight to the shader, which treats 3 as exponential, 2 and 4 as
        // filmic, other values from 0 up as x / (1 + x), and -1 as no curve. Renumbering the enum
        // means changing the shader.
        var kind = tonemap is null ? -1 : (int)tonemap.Kind;
        var exposure = tonemap is null ? 1f : tonemap.ExposureAdjustment * tonemap.AdaptationScale;
        var intensity = bloom is null ? 0f : bloomIntensity;
        Raylib.SetShaderValue(_composite, _compositeTonemap, &kind, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_composite, _compositeExposure, &exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _compositeIntensity, &intensity, ShaderUniformDataType.Float);
        // The screen post, when folded into this blit (a camera drawn straight to the window); else none.
        var folded = _postFolded && dest is null;
        // Neutral values are written even when nothing is folded in, because uniforms keep their
        // last value from one camera to the next.
        var postExposure = folded ? Post.Exposure : 1f;
        var postVignette = folded ? Post.Vignette : 0f;
        // Render size, not window size: the shader divides its pixel position by this to find the
        // distance from the screen's centre.
        var screenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValue(_composite, _compositePostExposure, &postExposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _compositePostVignette, &postVignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _compositeScreenSize, &screenSize, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_composite);
        // Set after the shader mode begins, since raylib forgets extra textures whenever it draws
        // its batch, and switching shaders does that.
        Raylib.SetShaderValueTexture(_composite, _compositeBloom, _glowA.Texture);
        // Choosing a blend mode sets only the formula; blending itself has to be switched on
        // separately.
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // The viewport counts rows from the bottom and the 2D drawing below from the top, so y
        // becomes fbHeight - y0 - vh. In a 1080-line target, the lower half (y0 = 0, vh = 540)
        // starts at 540.
        var src = _camImage.Texture;
        // Render textures come back upside down: a negative source height flips them.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(x0, fbHeight - y0 - vh, vw, vh), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Runs one full-image shader pass with a single uniform set from the pointer. The value must
    /// match the given type, and source and target must be different images.
    /// </summary>
    private static void Blit(Texture2D source, RenderTexture2D into, RlShader shader, int loc, void* value, ShaderUniformDataType type)
    {
        Raylib.BeginTextureMode(into);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Raylib.SetShaderValue(shader, loc, value, type);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The fade's colour over the whole window; the fade itself keeps flashes under three a second.</summary>
    private static void DrawScreenFade()
    {
        var a = ScreenFade.Alpha;
        if (a <= 0f)
        {
            return;
        }
        var c = ScreenFade.Color;
        // The colour's own alpha scales the fade: an alpha of 0.5 with a colour alpha of 0.8
        // covers at 0.4.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(a * c.A)));
    }

    // ---- in-scene effects -----------------------------------------------------------------------

    /// <summary>The soft disc on the floor, for a projector whose target draws nothing to cast a silhouette.</summary>
    private void DrawBlobShadows(int mask)
    {
        var projectors = EffectsWorld.Projectors;
        var begun = false;
        for (var i = 0; i < projectors.Count && Drawing(RenderPasses.ShadowMaps); i++)
        {
            var p = projectors[i];
            // The layer tested is the target's, not the projector's: layer 3 is bit 8 of the mask.
            // Projectors that already cast a real silhouette are left out, so no object gets both
            // shadows.
            if (!p.IsActiveAndEnabled || p.DrawTarget is not { } target || (mask & (1 << target.GameObject.Layer)) == 0 || IsProjected(p))
            {
                continue;
            }
            // The floor is whatever lies under the caster.
            if (!Physics.Raycast(target.Position, -MathX.Up, out var hit, p.FarClipPlane) || p.LandingPoint(hit.Point.Y) is not { } at)
            {
                // No disc is drawn when the ray finds nothing within the far plane or the
                // projector has no landing point at that floor height.
                continue;
            }
            // The sprite batch opens at the first disc that is really drawn, so a frame without
            // any changes no render state.
            if (!begun)
            {
                BeginSprites(BlendMode.Alpha, depthTest: true);
                begun = true;
            }
            // Raised 2 cm above the hit point so the disc does not flicker against the floor at
            // equal depth.
            var c = at + new Vector3(0f, 0.02f, 0f);
            var r = Math.Max(0f, p.Radius);
            var alpha = ToByte(p.Opacity);
            // Black with the projector's opacity; the soft texture's alpha shapes the disc. The
            // colour must be set before the vertices it applies to.
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }
        if (begun)
        {
            EndSprites();
        }
    }

    /// <summary>
    /// Outlines as a silhouette pass: each highlighted renderer drawn grown by a few pixels about its
    /// centre in the outline colour, then drawn again over it so only the rim shows. With see-through the
    /// grown silhouette ignores depth and so shows through walls.
    /// </summary>
    private void DrawOutlines(Camera cam, int mask, in Frustum frustum)
    {
        var highlighters = EffectsWorld.Highlighters;
        if (highlighters.Count == 0 || !Drawing(RenderPasses.Outlines))
        {
            return;
        }
        var camPos = cam.Transform.Position;
        // World size of one pixel: at distance 1 for a perspective camera, at any distance for an
        // orthographic one. A field of view of 60 degrees on 1080 lines gives 2 * 0.577 / 1080 =
        // 0.00107.
        var perPixel = cam.Orthographic
            ? 2f * cam.OrthographicSize / _viewHeight
            : 2f * MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad) / _viewHeight;
        // A width of 3 becomes 4 px at 1440 lines and 2 px at 720; at 540 it would be 1.5 and is
        // held at 2.
        var pixels = Math.Max(2f, OutlineWidth * _viewHeight / 1080f);
        var now = Time.UnscaledTime;
        for (var h = 0; h < highlighters.Count; h++)
        {
            var hl = highlighters[h];
            if (!hl.IsVisible)
            {
                continue;
            }
            var color = hl.ColorAt(now);
            if (color.A <= 0f)
            {
                continue;
            }
            hl.GameObject.GetComponentsInChildren(_outlined);
            // Queued draws would otherwise be drawn later under the state set below, which takes
            // effect at once.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // The silhouette must leave no depth behind, or the object drawn again afterwards
            // could fail the depth test against its own outline.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            if (hl.SeeThrough)
            {
                Rlgl.DisableDepthTest();
            }
            _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
            // A plain white texture leaves the highlighter's colour unchanged.
            _outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.White;
            for (var i = 0; i < _outlined.Count; i++)
            {
                var mr = _outlined[i];
                if (!Outlinable(mr, mask) || !frustum.Visible(mr.Bounds) || !TryGetMesh(mr, out var gpuMesh))
                {
                    continue;
                }
                var b = mr.Bounds;
                // Held at the near plane or beyond, so the outline keeps some width when the
                // camera is at or inside the object. Orthographic size does not depend on
                // distance, hence 1.
                var dist = cam.Orthographic ? 1f : Math.Max(cam.NearClipPlane, Vector3.Distance(b.Center, camPos));
                var grow = pixels * perPixel * dist;
                var e = b.Extents;
                // Extents are half sizes, so each face moves out by the same distance: a half
                // width of 0.15 grown by 0.016 scales by 1.107. The floor of 0.001 avoids dividing
                // by zero on flat meshes.
                var scale = new Vector3(1f + grow / Math.Max(e.X, 1e-3f), 1f + grow / Math.Max(e.Y, 1e-3f), 1f + grow / Math.Max(e.Z, 1e-3f));
                // Row vectors apply from left to right: to the world, centre to the origin, scale,
                // and back. Without the two moves the scaling would also push the object away from
                // the world's origin. raylib expects the transposed matrix.
                var m = mr.LocalToWorldMatrix * Matrix4x4.CreateTranslation(-b.Center) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(b.Center);
                Raylib.DrawMesh(gpuMesh, _outlineMaterial, Matrix4x4.Transpose(m));
            }
            Rlgl.DrawRenderBatchActive();
            // Depth and culling return before the second drawing, so the object covers its
            // silhouette but stays hidden behind nearer walls, where only a see-through outline
            // shows.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableColorBlend();
            // Drawn again, not drawn twice: the count stays one per object.
            var drawn = DrawnLastFrame;
            for (var i = 0; i < _outlined.Count; i++)
            {
                var mr = _outlined[i];
                var material = mr.SharedMaterial ?? Material.Default;
                // Blending is off at this point, so transparent renderers are not drawn again and
                // the silhouette's colour stays over them.
                if (Outlinable(mr, mask) && !material.IsTransparent && frustum.Visible(mr.Bounds))
                {
                    DrawOne(mr, mr.Mesh!, material, mr.Bounds);
                }
            }
            DrawnLastFrame = drawn;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            _outlined.Clear();
        }
    }

    /// <summary>
    /// The mesh test here is what lets the callers use the renderer's mesh without a null check of
    /// their own.
    /// </summary>
    private static bool Outlinable(MeshRenderer mr, int mask) =>
        mr.IsActiveAndEnabled && mr.Mesh is not null && (mask & (1 << mr.GameObject.Layer)) != 0;

    private bool TryGetMesh(MeshRenderer mr, out Raylib_cs.Mesh gpuMesh)
    {
        var mesh = mr.Mesh!;
        gpuMesh = default;
        // Meshes that already failed are turned away before another upload is tried; the count
        // test skips the lookup in the usual case of no failures.
        if (_failed.Count > 0 && _failed.Contains(mesh))
        {
            return false;
        }
        try
        {
            gpuMesh = _gpu.GetMesh(mesh);
            return true;
        }
        catch (InvalidOperationException e)
        {
            ReportOnce(mesh, e.Message, mr);
            return false;
        }
    }

    private void DrawParticles(Camera cam, int mask)
    {
        var emitters = EffectsWorld.Emitters;
        // Particles are spanned by the camera's own axes, so each square faces the view whichever
        // way it turns.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var begun = false;
        for (var e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (!em.IsActiveAndEnabled || em.ParticleCount == 0 || (mask & (1 << em.GameObject.Layer)) == 0)
            {
                continue;
            }
            if (!begun)
            {
                BeginSprites(BlendMode.Alpha, depthTest: true);
                begun = true;
            }
            var particles = em.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Fades in a straight line over the particle's life: at 4.5 s of 6 s it keeps a
                // quarter of its colour's alpha.
                var fade = 1f - (p.Age / p.Lifetime);
                var c = p.Color;
                var half = p.Size * 0.5f;
                Quad(p.Position, right * half, up * half, c.R, c.G, c.B, c.A * fade);
            }
        }
        if (begun)
        {
            EndSprites();
        }
    }

    /// <summary>
    /// Lens flares on lights in view and not hidden behind a collider: a glow at the light and ghosts
    /// along the line through the centre of the view, scaled by brightness and tinted by colour.
    /// </summary>
    private void DrawLensFlares(Camera cam, Matrix4x4 view, int mask)
    {
        var flares = EffectsWorld.Flares;
        // The inverse view matrix is needed to place the ghosts, so a view that cannot be inverted
        // draws no flares.
        if (flares.Count == 0 || !Matrix4x4.Invert(view, out var toWorld))
        {
            return;
        }
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var begun = false;
        for (var f = 0; f < flares.Count; f++)
        {
            var fl = flares[f];
            if (!fl.IsActiveAndEnabled || fl.Brightness <= 0f || (mask & (1 << fl.GameObject.Layer)) == 0)
            {
                continue;
            }
            var pos = fl.Transform.Position;
            var v = Vector3.Transform(pos, view);
            // Depth grows positive ahead of the camera here, so this drops lights behind it or
            // nearer than the near plane, and keeps the divisions by v.Z below away from zero.
            // Orthographic cameras get no flares.
            if (v.Z <= cam.NearClipPlane || cam.Orthographic)
            {
                continue;
            }
            var toFlare = pos - camPos;
            // Within 0.3 units the test below is skipped, so the direction is never divided by
            // zero and the ray is always longer than 0.3 - 0.25 = 0.05.
            var dist = toFlare.Length();
            // A collider nearer than the light hides it; the lamp's own shade is allowed a little room.
            if (dist > 0.3f && Physics.Raycast(camPos, toFlare / dist, out _, dist - 0.25f))
            {
                continue;
            }
            if (!begun)
            {
                BeginSprites(BlendMode.Additive, depthTest: false);
                begun = true;
            }
            var c = fl.Color;
            var k = Math.Min(fl.Brightness, 4f);
            // Growing with depth cancels perspective, so the glow keeps its size on screen: at
            // brightness 0.6 and depth 5 its half size is 0.12 * 0.6 * 5 = 0.36.
            var glow = 0.12f * k * v.Z;
            Quad(pos, right * glow, up * glow, c.R, c.G, c.B, Math.Min(1f, 0.8f * k));
            // Ghosts lie on a plane at four times the near distance, in front of it so that they
            // are not clipped. Their offsets and sizes scale with the same d, so it does not
            // change how they look.
            var d = cam.NearClipPlane * 4f;
            // Slope of the line from the eye to the light. Scaled by a ghost's first number it
            // slides along the line through the view's centre: at slope 0.4, a factor of 0.5 gives
            // 0.2, and -0.8 gives -0.32 on the opposite side.
            var sx = v.X / v.Z;
            var sy = v.Y / v.Z;
            for (var g = 0; g < s_ghosts.Length; g++)
            {
                var (along, size, alpha) = s_ghosts[g];
                var at = Vector3.Transform(new Vector3(sx * along * d, sy * along * d, d), toWorld);
                var s = size * k * d;
                Quad(at, right * s, up * s, c.R, c.G, c.B, Math.Min(1f, alpha * k));
            }
        }
        if (begun)
        {
            EndSprites();
        }
    }

    private static readonly (float Along, float Size, float Alpha)[] s_ghosts = [(0.5f, 0.05f, 0.25f), (-0.3f, 0.08f, 0.18f), (-0.8f, 0.03f, 0.3f)];

    /// <summary>
    /// Opens one run of quads that EndSprites must close, with nothing else drawn between. Depth
    /// writes are off, so overlapping soft sprites do not cut each other out.
    /// </summary>
    private void BeginSprites(BlendMode blend, bool depthTest)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(blend);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (!depthTest)
        {
            Rlgl.DisableDepthTest();
        }
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void EndSprites()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must go out while the sprite state still holds; restoring first would draw
        // them with the wrong blending and depth. Blending itself stays switched on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The two axes are half the quad's width and height, already scaled by the caller. Must be
    /// called between BeginSprites and EndSprites.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 right, Vector3 up, float r, float g, float b, float a)
    {
        Rlgl.Color4ub(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
        var p0 = c - right - up;
        var p1 = c + right - up;
        var p2 = c + right + up;
        var p3 = c - right + up;
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    /// <summary>
    /// Measures the brightest channel and scales the whole colour by its excess, which keeps the
    /// hue. With a threshold of 0.6, (1.0, 0.5, 0.25) becomes (0.4, 0.2, 0.1); below the threshold
    /// the result is black.
    /// </summary>
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * (max(l - threshold, 0.0) / max(l, 1e-4)), 1.0);
        }
        """;

    /// <summary>
    /// Nine taps along one direction. The centre weight plus twice the other four comes to 1, so
    /// blurring spreads the light without brightening or dimming it; new weights must keep that
    /// sum.
    /// </summary>
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            const float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + direction * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - direction * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>One halving of the luminance chain: the first pass turns colour into log luminance.</summary>
    private const string LuminanceFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform int first;
        out vec4 finalColor;
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(gl_FragCoord.xy) * 2;
            float sum = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec4 t = texelFetch(texture0, min(p + ivec2(i & 1, i >> 1), size - 1), 0);
                sum += first == 1 ? log(max(dot(t.rgb, vec3(0.2126, 0.7152, 0.0722)), 1e-4)) : t.r;
            }
            finalColor = vec4(sum * 0.25, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Adds the glow, then applies the same curves as <see cref="Tonemapping.Apply"/> (-1: none), then the screen
    /// post's exposure and vignette when it is folded in (1 and 0 otherwise), as the post shader applies them.
    /// </summary>
    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTexture;
        uniform float bloomIntensity;
        uniform int tonemap;
        uniform float exposure;
        uniform float postExposure;
        uniform float postVignette;
        uniform vec2 screenSize;
        out vec4 finalColor;
        vec3 filmic(vec3 x)
        {
            x = max(vec3(0.0), x - 0.004);
            return x * (6.2 * x + 0.5) / (x * (6.2 * x + 1.7) + 0.06);
        }
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord);
            vec3 glow = bloomIntensity > 0.0 ? texture(bloomTexture, fragTexCoord).rgb * bloomIntensity : vec3(0.0);
            vec3 c = base.rgb + glow;
            if (tonemap >= 0)
            {
                vec3 x = c * exposure;
                if (tonemap == 3) c = vec3(1.0) - exp(-x);
                else if (tonemap == 2 || tonemap == 4) c = filmic(x);
                else c = x / (vec3(1.0) + x);
            }
            float a = clamp(base.a + max(glow.r, max(glow.g, glow.b)), 0.0, 1.0);
            vec2 d = gl_FragCoord.xy / screenSize - vec2(0.5);
            c *= postExposure * clamp(1.0 - postVignette * dot(d, d) * 2.0, 0.0, 1.0);
            finalColor = vec4(c, a);
        }
        """;
}
