namespace Velta.Engine;

/// <summary>The window or display, as it appeared at this frame's input poll. Screen points: origin bottom left.</summary>
public static class Screen
{
    internal static int s_width = 1280;
    internal static int s_height = 720;
    internal static float s_dpi;
    internal static bool s_fullScreen;

    /// <summary>What the back end can change; headless hosts have none and only store requests.</summary>
    public interface IDevice
    {
        void SetFullScreen(bool fullScreen);

        void SetResolution(int width, int height);
    }

    public static IDevice? Device { get; set; }

    public static int Width => s_width;

    public static int Height => s_height;

    /// <summary>Dots per inch, from the override when set, else the device's (0 when unknown).</summary>
    public static float Dpi => DpiOverride > 0f ? DpiOverride : s_dpi;

    /// <summary>Replaces the measured dpi when positive (virtual displays report nonsense).</summary>
    public static float DpiOverride { get; set; }

    public static bool FullScreen
    {
        get => s_fullScreen;
        set
        {
            if (value == s_fullScreen)
            {
                return;
            }
            if (Device is { } d)
            {
                d.SetFullScreen(value);
            }
            else
            {
                s_fullScreen = value;
            }
        }
    }

    /// <summary>Stored only: the desktop never dims; kept for code that sets it.</summary>
    public static int SleepTimeout { get; set; } = -2;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width}x{height} is not a valid size.");
        }
        if (Device is { } d)
        {
            d.SetResolution(width, height);
        }
        else
        {
            s_width = width;
            s_height = height;
        }
        FullScreen = fullScreen;
    }

    /// <summary>Whether a screen point lies on the screen, edges included.</summary>
    public static bool Contains(System.Numerics.Vector2 point) =>
        point.X >= 0f && point.Y >= 0f && point.X <= s_width && point.Y <= s_height;

    internal static void Reset()
    {
        s_width = 1280;
        s_height = 720;
        s_dpi = 0f;
        s_fullScreen = false;
        Device = null;
        DpiOverride = 0f;
        SleepTimeout = -2;
    }
}

/// <summary>Pointer lock and visibility; the back end applies them at its next poll.</summary>
public static class Cursor
{
    public static CursorLockMode LockState { get; set; }

    public static bool Visible { get; set; } = true;

    /// <summary>
    /// The pointer image asked for; null is the system's default pointer. Raylib cannot show a custom
    /// hardware image, so the desktop shows <see cref="Shape"/> and keeps the image for a software cursor.
    /// </summary>
    public static Texture2D? Image { get; private set; }

    /// <summary>The image point that marks the pointer, in pixels from the image's top left.</summary>
    public static System.Numerics.Vector2 Hotspot { get; private set; }

    /// <summary>The desktop's standard pointer shape to show.</summary>
    public static CursorShape Shape { get; private set; }

    /// <summary>Sets the pointer image, its hotspot and the standard shape that stands in for it.</summary>
    public static void SetCursor(Texture2D? image, System.Numerics.Vector2 hotspot, CursorShape shape)
    {
        Image = image;
        Hotspot = hotspot;
        Shape = shape;
    }

    internal static void Reset()
    {
        LockState = CursorLockMode.None;
        Visible = true;
        Image = null;
        Hotspot = System.Numerics.Vector2.Zero;
        Shape = CursorShape.Default;
    }
}

/// <summary>Standard pointer shapes every desktop offers.</summary>
public enum CursorShape
{
    Default,
    Arrow,
    IBeam,
    Crosshair,
    PointingHand,
    ResizeHorizontal,
    ResizeVertical,
    ResizeAll,
}

/// <summary>The device's gyroscope. The desktop has none: attitude stays the identity.</summary>
public sealed class Gyroscope
{
    internal bool _supported;

    public bool Enabled { get; set; }

    public System.Numerics.Quaternion Attitude { get; internal set; } = System.Numerics.Quaternion.Identity;

    public bool Supported => _supported;
}
