using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// Trims the C heap between the passes of the first frames after each scene is loaded (see <see cref="AfterPass"/>),
/// a few frames after, once the driver has compiled what the new scene draws, and then every
/// <see cref="SweepFrames"/> frames while it plays (a night brings new effects and states later). A trim takes
/// 0.2 to 3 ms under software GL, so it stays off most frames. Each scene load also starts with a compacting
/// collection of the managed heap.
/// </summary>
public sealed class NativeHeapTrimModule : EngineModule
{
    /// <summary>Frames after a scene load at which the heap is trimmed.</summary>
    public static readonly int[] AfterLoadFrames = [30, 240];

    /// <summary>Frames between trims once the scene's first trims are done.</summary>
    public const int SweepFrames = 300;

    /// <summary>Frames after a scene load during which the heap is also trimmed between the passes of the frame.</summary>
    public const int BetweenPassesFrames = 3;

    private static NativeHeapTrimModule? s_current;
    private int _framesSinceLoad = -1;
    private int _framesSinceTrim;

    public NativeHeapTrimModule()
    {
        Scenes.SceneLoaded += OnSceneLoaded;
        s_current = this;
    }

    /// <summary>
    /// Called by the renderer between the passes of a frame (after the shadow images, a camera's opaque objects,
    /// its shadows, each camera): in the first frames after a scene load the driver compiles what each pass draws
    /// for the first time, and trimming between them keeps one pass's compile memory from adding to the next
    /// one's, which lowers the loading peak. Other frames it does nothing.
    /// </summary>
    public static void AfterPass()
    {
        if (s_current is { _framesSinceLoad: >= 0 and < BetweenPassesFrames } m)
        {
            m.TrimNow();
        }
    }

    /// <summary>Trims done since the module was added.</summary>
    public int Trims { get; private set; }

    private void OnSceneLoaded(Scene scene)
    {
        _framesSinceLoad = 0;
        // The build's garbage goes before the scene's first frame compiles and uploads what it draws: the
        // managed heap gives its emptied pages back then instead of adding them to the loading peak.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public override void Present()
    {
        _framesSinceTrim++;
        if (_framesSinceLoad >= 0)
        {
            _framesSinceLoad++;
            if (Array.IndexOf(AfterLoadFrames, _framesSinceLoad) >= 0)
            {
                TrimNow();
                return;
            }
        }
        if (_framesSinceTrim >= SweepFrames)
        {
            TrimNow();
        }
    }

    private void TrimNow()
    {
        _framesSinceTrim = 0;
        if (NativeHeap.Trim())
        {
            Trims++;
        }
    }

    public override void Reset()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }
}
