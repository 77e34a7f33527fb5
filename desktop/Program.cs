using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        EngineLog.AddSink(new TextWriterLogSink(Console.Error));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Velta");
        // Without a display raylib only warns and the next call would crash: stop here instead.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Velta could not open a window: no display or no OpenGL 3.3 driver was found.");
            return 1;
        }
        var frames = args.Length > 0 && args[0] == "--frames" && args.Length > 1 && int.TryParse(args[1], out var n) ? n : -1;
        while (!Raylib.WindowShouldClose() && frames != 0)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(8, 8, 12, 255));
            Raylib.DrawText("Velta", 40, 40, 40, new Raylib_cs.Color(220, 210, 190, 255));
            Raylib.DrawText("The engine core runs; the house, its monsters and the nights are not built yet.", 40, 100, 20, new Raylib_cs.Color(160, 150, 140, 255));
            Raylib.EndDrawing();
            if (frames > 0)
            {
                frames--;
            }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
