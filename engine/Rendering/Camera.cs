using System.Numerics;

namespace Velta.Engine;

public enum CameraClearFlags
{
    /// <summary>The background colour (there is no sky box: drawn as the solid colour).</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the colour of cameras drawn before; clear depth only.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view of the scene from the object's transform, looking along +Z. Screen points are pixels with the
/// origin at the bottom left; viewport points run 0..1 over the camera's rectangle; z is the distance in
/// front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    internal int _registryIndex = -1;
    internal long _order;
    private static long s_order;

    /// <summary>Vertical field of view in degrees.</summary>
    [field: Cloned]
    public float FieldOfView { get; set; } = 60f;

    [field: Cloned]
    public float NearClipPlane { get; set; } = 0.3f;

    [field: Cloned]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; equal depths in the order they were enabled.</summary>
    [field: Cloned]
    public float Depth { get; set; }

    [field: Cloned]
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    [field: Cloned]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    [field: Cloned]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    [field: Cloned]
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    [field: Cloned]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Viewport rectangle (x, y, width, height) in 0..1 of the target, from the bottom left.</summary>
    [field: Cloned]
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the screen.</summary>
    [field: Cloned]
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Drawn straight into the window after every other camera and after the screen's post pass, on a
    /// cleared depth buffer: what it sees lies over the world and is never cut by it (the held book).
    /// A camera with a target texture ignores this.
    /// </summary>
    [field: Cloned]
    public bool Overlay { get; set; }

    /// <summary>The camera <see cref="Main"/> returns.</summary>
    [field: Cloned]
    public bool IsMainCamera { get; set; }

    /// <summary>The first enabled camera marked main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = RenderWorld.s_cameras;
            Camera? best = null;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsMainCamera && (best is null || c._order < best._order))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    public int TargetWidth => TargetTexture?.Width ?? Screen.Width;

    public int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The pixel rectangle (x, y, width, height) on the target.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var r = Rect;
            float w = TargetWidth, h = TargetHeight;
            var x0 = Math.Clamp(r.X, 0f, 1f) * w;
            var y0 = Math.Clamp(r.Y, 0f, 1f) * h;
            var x1 = Math.Clamp(r.X + r.Z, 0f, 1f) * w;
            var y1 = Math.Clamp(r.Y + r.W, 0f, 1f) * h;
            return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    public int PixelWidth => (int)PixelRect.Z;

    public int PixelHeight => (int)PixelRect.W;

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W > 0f ? r.Z / r.W : 1f;
        }
    }

    /// <summary>World to camera space (left-handed, +Z forward), without the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space for OpenGL (depth −1 at near to 1 at far), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                var s = MathF.Max(OrthographicSize, 1e-6f);
                m.M11 = 1f / (s * a);
                m.M22 = 1f / s;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                var k = 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
                m.M11 = k / a;
                m.M22 = k;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (hx, hy) = HalfExtentsAt(local.Z);
        if (hx == 0f || hy == 0f)
        {
            return new Vector3(0.5f, 0.5f, local.Z);
        }
        return new Vector3(((local.X / hx) + 1f) * 0.5f, ((local.Y / hy) + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Z), r.Y + (viewport.Y * r.W), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Z > 0f ? (screen.X - r.X) / r.Z : 0f, r.W > 0f ? (screen.Y - r.Y) / r.W : 0f, screen.Z);
    }

    /// <summary>The world point at a viewport point, z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hx, hy) = HalfExtentsAt(viewport.Z);
        var local = new Vector3(((viewport.X * 2f) - 1f) * hx, ((viewport.Y * 2f) - 1f) * hy, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    private (float X, float Y) HalfExtentsAt(float depth)
    {
        var a = Aspect;
        if (Orthographic)
        {
            return (OrthographicSize * a, OrthographicSize);
        }
        var hy = depth * MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return (hy * a, hy);
    }

    protected override void OnEnable()
    {
        _order = ++s_order;
        RenderWorld.Add(RenderWorld.s_cameras, this, ref _registryIndex);
    }

    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.s_cameras, ref _registryIndex);
}

/// <summary>Everything that is drawn: enabled cameras, renderers and lights of active objects.</summary>
public static class RenderWorld
{
    internal static readonly List<Camera> s_cameras = [];
    internal static readonly List<Renderer> s_renderers = [];
    internal static readonly List<Light> s_lights = [];

    public static IReadOnlyList<Camera> Cameras => s_cameras;

    public static IReadOnlyList<Renderer> Renderers => s_renderers;

    public static IReadOnlyList<Light> Lights => s_lights;

    /// <summary>Fills <paramref name="results"/> with the enabled cameras in drawing order (depth, then enable order).</summary>
    public static void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (var i = 0; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i];
            var j = results.Count;
            results.Add(c);
            while (j > 0 && Later(results[j - 1], c))
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = c;
        }
    }

    /// <summary>
    /// Whether an overlay camera is hidden this frame: a screen camera after it in depth order clears the
    /// whole screen (a full-screen view such as a jump scare's). Nothing it shows is drawn then, its world
    /// canvases included, as any camera before such a view is covered.
    /// </summary>
    public static bool IsOverlayCovered(Camera overlay)
    {
        for (var i = 0; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i];
            if (c != overlay && c.IsActiveAndEnabled && !c.Overlay && c.TargetTexture is null && Later(c, overlay)
                && c.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && c.Rect is { X: <= 0f, Y: <= 0f, Z: >= 1f, W: >= 1f })
            {
                return true;
            }
        }
        return false;
    }

    private static bool Later(Camera a, Camera b) => a.Depth > b.Depth || (a.Depth == b.Depth && a._order > b._order);

    internal static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0)
        {
            return;
        }
        index = list.Count;
        list.Add(item);
    }

    internal static void Remove<T>(List<T> list, ref int index) where T : Behaviour
    {
        if (index < 0)
        {
            return;
        }
        var last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        SetIndex(moved, index);
        list.RemoveAt(last);
        index = -1;
    }

    private static void SetIndex(Behaviour b, int index)
    {
        switch (b)
        {
            case Camera c:
                c._registryIndex = index;
                break;
            case Renderer r:
                r._registryIndex = index;
                break;
            case Light l:
                l._registryIndex = index;
                break;
        }
    }

    internal static void Reset()
    {
        foreach (var c in s_cameras)
        {
            c._registryIndex = -1;
        }
        foreach (var r in s_renderers)
        {
            r._registryIndex = -1;
        }
        foreach (var l in s_lights)
        {
            l._registryIndex = -1;
        }
        s_cameras.Clear();
        s_renderers.Clear();
        s_lights.Clear();
        RenderSettings.Reset();
        QualitySettings.Reset();
        Shader.Reset();
        Material.Reset();
    }
}
