using System.Numerics;
using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Rendering;

/// <summary>
/// The screen post (exposure and vignette) folded into the last blits: when the first screen camera that draws
/// has effects of its own, its composite goes straight to the window with the post applied, and the screen
/// cameras after it (the HUD's) draw straight to the window with the lit program applying it, instead of all of
/// them drawing into a screen image that one more full-screen pass lays on the window. A camera without effects
/// keeps the screen image: drawn straight to the window it would test depth against the window's own buffer,
/// whose precision differs, and coplanar parts would settle differently.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    // Frames drawn with the post folded in a row; the screen image is released after a while of it.
    private int _foldedFrames;
    private const int ReleaseScreenImageAfter = 120;

    /// <summary>Whether the screen post may be folded (a test draws the same frame both ways).</summary>
    internal bool FoldScreenPost { get; set; } = true;

    /// <summary>Whether the last frame's screen post went into its camera's composite.</summary>
    internal bool PostFoldedLastFrame { get; private set; }

    /// <summary>Set while this frame's screen cameras draw straight to the window with the post in their composite.</summary>
    private bool _postFolded;

    // The lit program's screen post for the camera being drawn: exposure - 1 and vignette, zero for none.
    private Vector2 _screenPost;

    /// <summary>
    /// Whether this frame's screen post can go into the cameras drawn straight to the window: the first screen
    /// camera that draws has effects (its composite applies the post), and every later one draws only through
    /// programs that apply it. The lit program applies it; shadows only darken what lies below with alpha, which
    /// commutes with a scale; particles, flares and outlines are drawn in their own colours, so a later camera with
    /// any of them in its layers keeps the screen image. The post is a scale of the colour, so blending over the
    /// scaled image below gives what scaling after would.
    /// </summary>
    private bool CanFoldPost()
    {
        if (!Drawing(RenderPasses.CameraImage))
        {
            return false;
        }
        RenderWorld.GetCamerasInDrawOrder(_cameras);
        var composited = false;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsActiveAndEnabled || cam.TargetTexture is not null)
            {
                continue;
            }
            if (!composited)
            {
                if (IsIdleScreenCamera(cam))
                {
                    continue;
                }
                if (!GatherPostEffects(cam, out _, out _, out _))
                {
                    return false;
                }
                composited = true;
                continue;
            }
            if (GatherPostEffects(cam, out _, out _, out _) || !DrawsLitOnly(cam.CullingMask.Value))
            {
                return false;
            }
        }
        return composited;
    }

    /// <summary>Nothing in these layers is drawn in colours of its own: no particles, flares or outlines.</summary>
    private static bool DrawsLitOnly(int mask)
    {
        if (HasParticlesOrFlares(mask))
        {
            return false;
        }
        var highlighters = EffectsWorld.Highlighters;
        for (var i = 0; i < highlighters.Count; i++)
        {
            if (highlighters[i].IsVisible && (mask & (1 << highlighters[i].GameObject.Layer)) != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A camera that clears only depth (or nothing) and has no renderer in its layers and its view, and no emitter
    /// or flare in its layers: before the first drawing camera it changes no pixel.
    /// </summary>
    private static bool IsIdleScreenCamera(Camera cam)
    {
        if (cam.ClearFlags is not (CameraClearFlags.Depth or CameraClearFlags.Nothing))
        {
            return false;
        }
        var mask = cam.CullingMask.Value;
        var r0 = cam.Rect;
        var w = Math.Clamp(r0.Z, 0f, 1f) * Raylib.GetRenderWidth();
        var h = Math.Clamp(r0.W, 0f, 1f) * Raylib.GetRenderHeight();
        var viewProjection = cam.WorldToCameraMatrix * Projection(cam, h > 0f ? w / h : 1f);
        var renderers = RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is MeshRenderer { Mesh: not null } && r.IsActiveAndEnabled && (mask & (1 << r.GameObject.Layer)) != 0 && BoxInView(r.Bounds, viewProjection))
            {
                return false;
            }
        }
        return !HasParticlesOrFlares(mask);
    }

    /// <summary>A live emitter with particles, or an enabled flare, in these layers.</summary>
    private static bool HasParticlesOrFlares(int mask)
    {
        var emitters = EffectsWorld.Emitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].IsActiveAndEnabled && emitters[i].ParticleCount > 0 && (mask & (1 << emitters[i].GameObject.Layer)) != 0)
            {
                return true;
            }
        }
        var flares = EffectsWorld.Flares;
        for (var i = 0; i < flares.Count; i++)
        {
            if (flares[i].IsActiveAndEnabled && (mask & (1 << flares[i].GameObject.Layer)) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether any of the box can reach the view: false only when all its corners lie beyond one side of the clip volume.</summary>
    private static bool BoxInView(Bounds b, Matrix4x4 viewProjection)
    {
        var outside = 0x3F;
        for (var i = 0; i < 8; i++)
        {
            var e = b.Extents;
            var corner = b.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            var bits = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0) | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= bits;
            if (outside == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Chooses this frame's screen path: the screen image to draw the cameras into, or none when the post is folded.</summary>
    private RenderTexture? BeginScreenPath()
    {
        _postFolded = Post.Enabled && FoldScreenPost && Drawing(RenderPasses.ScreenPost) && CanFoldPost();
        PostFoldedLastFrame = _postFolded;
        if (!_postFolded)
        {
            _foldedFrames = 0;
            return PrepareScreenTarget();
        }
        if (++_foldedFrames >= ReleaseScreenImageAfter && _postTarget is not null)
        {
            _gpu.Release(_postTarget);
            _postTarget = null;
        }
        return null;
    }
}
