using System.Numerics;

namespace Velta.Engine;

/// <summary>One line segment in world space, drawn until its time is up.</summary>
public readonly struct DebugLine(Vector3 start, Vector3 end, Color color, bool depthTest, float until, bool oneFrame, int frame)
{
    public Vector3 Start { get; } = start;
    public Vector3 End { get; } = end;
    public Color Color { get; } = color;

    /// <summary>Hidden behind nearer geometry when set; drawn over everything otherwise.</summary>
    public bool DepthTest { get; } = depthTest;

    /// <summary>The game time after which the line is gone.</summary>
    public float Until { get; } = until;

    /// <summary>Shown only in the frame it was added (a duration of zero or less).</summary>
    public bool OneFrame { get; } = oneFrame;

    /// <summary>The frame it was added in.</summary>
    public int Frame { get; } = frame;
}

/// <summary>
/// Lines for diagnosis, drawn in world space by a back end that draws them for as long as each was asked
/// (game time), or for its one frame. Without such a back end (headless) a line is dropped at once, so
/// nothing is kept. At most <see cref="Capacity"/> lines are kept; a new line beyond that replaces the oldest.
/// </summary>
public static class DebugLines
{
    public const int Capacity = 4096;

    private static readonly List<DebugLine> s_lines = new(Capacity);

    static DebugLines() => World.AddResetHook(static () =>
    {
        s_lines.Clear();
        Drawn = false;
    });

    /// <summary>Set by a back end that draws the lines each frame; until then lines are not kept.</summary>
    public static bool Drawn { get; set; }

    public static int Count => s_lines.Count;

    /// <summary>Adds a line from start to end for <paramref name="duration"/> seconds of game time (zero: this frame).</summary>
    public static void Add(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        if (!Drawn)
        {
            return;
        }
        if (!IsFinite(start) || !IsFinite(end))
        {
            // A line to infinity or from a broken computation has nothing to show.
            return;
        }
        if (s_lines.Count >= Capacity)
        {
            s_lines.RemoveAt(0);
        }
        var oneFrame = !(duration > 0f);
        var until = Time.ScaledTime + (oneFrame ? 0f : MathF.Min(duration, float.MaxValue));
        s_lines.Add(new DebugLine(start, end, color, depthTest, until, oneFrame, Time.FrameCount));
    }

    /// <summary>
    /// The lines to draw in the current frame: those past their time (or one-frame lines of an earlier
    /// frame) are dropped first.
    /// </summary>
    public static ReadOnlySpan<DebugLine> Current()
    {
        var now = Time.ScaledTime;
        var frame = Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < s_lines.Count; i++)
        {
            var l = s_lines[i];
            if (l.Frame == frame || (!l.OneFrame && l.Until >= now))
            {
                s_lines[kept++] = l;
            }
        }
        if (kept < s_lines.Count)
        {
            s_lines.RemoveRange(kept, s_lines.Count - kept);
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_lines);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
