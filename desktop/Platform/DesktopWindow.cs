using System.Runtime.InteropServices;
using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>No window could be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Velta";

    public bool Hidden { get; init; }

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;
}

/// <summary>
/// The one raylib window. Opening checks the display first and the window right after, so a machine
/// without one gets a clear message instead of a crash in the next raylib call.
/// </summary>
public sealed class DesktopWindow : Screen.IDevice, IDisposable
{
    private static DesktopWindow? s_open;

    private DesktopWindow(WindowOptions options) => Options = options;

    public WindowOptions Options { get; }

    public static bool IsOpen => s_open is not null;

    /// <summary>Why no window can be opened here, or null when a display is configured.</summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under xvfb-run for a virtual one)";
        }
        if (string.IsNullOrEmpty(x))
        {
            return null;
        }
        // raylib's InitWindow crashes (not just warns) when the X server cannot be reached, so ask X first.
        try
        {
            lock (s_probeLock)
            {
                if (s_heldDisplay != IntPtr.Zero)
                {
                    return null;
                }
                var display = XOpenDisplay(x);
                if (display == IntPtr.Zero)
                {
                    return "cannot connect to the X display '" + x + "'";
                }
                // Kept open for the life of the process: an X server resets when its last client leaves
                // (Xvfb under xvfb-run does), and a window opened during that reset fails and takes the
                // process down with it.
                s_heldDisplay = display;
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    private static readonly object s_probeLock = new();
    private static IntPtr s_heldDisplay;

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string? name);

    public static DesktopWindow Open(WindowOptions options)
    {
        if (s_open is not null)
        {
            throw new InvalidOperationException("The window is already open; raylib supports one window per process.");
        }
        if (MissingDisplayReason() is { } reason)
        {
            throw new WindowUnavailableException("Velta could not open a window: " + reason + ".");
        }
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        // raylib asks for multisampling only before the window exists, and offers 4 samples.
        if (QualitySettings.AntiAliasing >= 2)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        // Without a usable display raylib only warns and the next call would crash: stop here instead.
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("Velta could not open a window: the display refused it or has no OpenGL 3.3 driver.");
        }
        // Escape belongs to the game (the back key), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        s_open = new DesktopWindow(options);
        return s_open;
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>F11 switches between a window and borderless full screen.</summary>
    public void HandleShortcuts()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            SetFullScreen(!IsFullScreen);
        }
    }

    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != IsFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void SetResolution(int width, int height)
    {
        if (!IsFullScreen)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(s_open, this))
        {
            if (ReferenceEquals(Screen.Device, this))
            {
                Screen.Device = null;
            }
            Raylib.CloseWindow();
            s_open = null;
        }
    }
}
