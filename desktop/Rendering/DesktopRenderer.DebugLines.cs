using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Rendering;

public sealed unsafe partial class DesktopRenderer
{
    /// <summary>The engine's debug lines in the camera's view: depth-tested ones first, then those drawn over everything.</summary>
    private static void DrawDebugLines(int mask)
    {
        // Lines carry no layer; a camera that sees nothing (mask 0) draws none either.
        if (mask == 0)
        {
            return;
        }
        var lines = DebugLines.Current();
        if (lines.IsEmpty)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawDebugLines(lines, depthTest: true);
        Rlgl.DisableDepthTest();
        DrawDebugLines(lines, depthTest: false);
        Rlgl.EnableDepthTest();
    }

    private static void DrawDebugLines(ReadOnlySpan<DebugLine> lines, bool depthTest)
    {
        Rlgl.Begin(DrawMode.Lines);
        foreach (var l in lines)
        {
            if (l.DepthTest != depthTest)
            {
                continue;
            }
            var c = l.Color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.Start.X, l.Start.Y, l.Start.Z);
            Rlgl.Vertex3f(l.End.X, l.End.Y, l.End.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }
}
