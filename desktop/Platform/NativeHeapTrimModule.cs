using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// Trims the C heap a few frames after each scene is loaded, once the driver has compiled what the new
/// scene draws, and then every <see cref="SweepFrames"/> frames while it plays (a night brings new effects
/// and states later). A trim takes 0.2 to 3 ms under software GL, so it stays off most frames.
/// </summary>
public sealed class NativeHeapTrimModule : EngineModule
{
    /// <summary>Frames after a scene load at which the heap is trimmed.</summary>
    public static readonly int[] AfterLoadFrames = [30, 240];

    /// <summary>Frames between trims once the scene's first trims are done.</summary>
    public const int SweepFrames = 300;

    private int _framesSinceLoad = -1;
    private int _framesSinceTrim;

    public NativeHeapTrimModule() => Scenes.SceneLoaded += OnSceneLoaded;

    /// <summary>Trims done since the module was added.</summary>
    public int Trims { get; private set; }

    private void OnSceneLoaded(Scene scene) => _framesSinceLoad = 0;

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

    public override void Reset() => Scenes.SceneLoaded -= OnSceneLoaded;
}
