using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;

namespace Velta.Desktop.Tour;

/// <summary>
/// Visits every player node of the shipped house with every room lit, drawing each node's view (with the
/// rooms that node sees) into one PNG per node and a contact sheet of labelled thumbnails.
/// </summary>
public static class HouseTour
{
    public const string SheetName = "contact_sheet.png";
    public const int ThumbWidth = 320;
    public const int ThumbHeight = 180;
    public const int Columns = 6;
    private const int LabelHeight = 22;

    /// <summary>One node's frame: its file and how bright and varied it is (0..255 luminance).</summary>
    public sealed record Shot(string Node, string Room, string File, float Brightest, float StdDev);

    /// <summary>
    /// Builds the house into a scene of its own, then draws each node. <paramref name="step"/> runs one
    /// frame of the world (the caller's loop or a test host). Returns the shots in node order.
    /// </summary>
    public static List<Shot> Run(DesktopRenderer renderer, string folder, Action step, int width = 1280, int height = 720)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(step);
        Directory.CreateDirectory(folder);
        if (Scenes.GetByName(HouseSceneFactory.SceneName) is null)
        {
            SceneLoader.SetActiveScene(Scenes.CreateScene(HouseSceneFactory.SceneName));
        }
        var house = HouseSceneFactory.BuildShipped();
        step();
        house.LightAll();
        if (house.MainCamera is { } rigCam)
        {
            rigCam.Enabled = false;
        }
        var camGo = new GameObject("TourCam");
        var cam = camGo.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 70f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = RenderSettings.FogColor;
        var rt = new RenderTexture(width, height, "Tour");
        cam.TargetTexture = rt;
        var pixels = new Color32[width * height];
        var shots = new List<Shot>();
        foreach (var (name, node) in house.PlayerNodes)
        {
            foreach (var room in house.Rooms.Values)
            {
                room.ArtRoomEnable(node.visibleRooms.Contains(room));
            }
            camGo.Transform.Position = node.GetBaseViewPos();
            // A slight downward look shows the floor and the furniture, as a player looks about a room.
            camGo.Transform.Rotation = node.Transform.Rotation * MathX.Euler(8f, 0f, 0f);
            step();
            renderer.RenderCameras();
            renderer.ReadPixels(rt, pixels);
            var file = Path.Combine(folder, name + ".png");
            WritePng(pixels, width, height, file);
            var (brightest, stdDev) = Measure(pixels);
            shots.Add(new Shot(name, node.room is { } r ? r.GameObject.Name : "", file, brightest, stdDev));
        }
        WriteSheet(shots, Path.Combine(folder, SheetName));
        EngineObject.Destroy(camGo);
        return shots;
    }

    /// <summary>The luminance below which all but the brightest 0.1 % of pixels lie, and the standard deviation of luminance.</summary>
    public static (float Brightest, float StdDev) Measure(ReadOnlySpan<Color32> pixels)
    {
        Span<int> histogram = stackalloc int[256];
        double sum = 0;
        double sumSq = 0;
        foreach (var p in pixels)
        {
            var l = (0.2126 * p.R) + (0.7152 * p.G) + (0.0722 * p.B);
            histogram[Math.Clamp((int)l, 0, 255)]++;
            sum += l;
            sumSq += l * l;
        }
        var n = pixels.Length;
        var mean = sum / n;
        var std = Math.Sqrt(Math.Max(0, (sumSq / n) - (mean * mean)));
        var top = Math.Max(1, n / 1000);
        var seen = 0;
        var brightest = 0;
        for (var i = 255; i >= 0; i--)
        {
            seen += histogram[i];
            if (seen >= top)
            {
                brightest = i;
                break;
            }
        }
        return (brightest, (float)std);
    }

    private static unsafe Image ToImage(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Black);
        fixed (Color32* src = pixels)
        {
            Buffer.MemoryCopy(src, image.Data, (long)width * height * 4, (long)width * height * 4);
        }
        // Read-back rows come bottom first; images are stored top first.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private static void WritePng(ReadOnlySpan<Color32> pixels, int width, int height, string file)
    {
        var image = ToImage(pixels, width, height);
        try
        {
            if (!Raylib.ExportImage(image, Path.GetFullPath(file)))
            {
                throw new IOException("The tour frame could not be written to " + file);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void WriteSheet(List<Shot> shots, string file)
    {
        var rows = (shots.Count + Columns - 1) / Columns;
        var cellHeight = ThumbHeight + LabelHeight;
        var sheet = Raylib.GenImageColor(Columns * ThumbWidth, Math.Max(1, rows) * cellHeight, new Raylib_cs.Color(12, 12, 16, 255));
        try
        {
            for (var i = 0; i < shots.Count; i++)
            {
                var x = i % Columns * ThumbWidth;
                var y = i / Columns * cellHeight;
                var frame = Raylib.LoadImage(Path.GetFullPath(shots[i].File));
                try
                {
                    Raylib.ImageResize(ref frame, ThumbWidth - 4, ThumbHeight - 4);
                    Raylib.ImageDraw(ref sheet, frame, new Rectangle(0, 0, frame.Width, frame.Height), new Rectangle(x + 2, y + 2, frame.Width, frame.Height), Raylib_cs.Color.White);
                }
                finally
                {
                    Raylib.UnloadImage(frame);
                }
                Raylib.ImageDrawText(ref sheet, shots[i].Node + "  (" + shots[i].Room + ")", x + 6, y + ThumbHeight + 4, 16, new Raylib_cs.Color(230, 226, 210, 255));
            }
            if (!Raylib.ExportImage(sheet, Path.GetFullPath(file)))
            {
                throw new IOException("The contact sheet could not be written to " + file);
            }
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }

    /// <summary>Takes "--tour DIR" out of the arguments; false with a message when the folder is missing.</summary>
    public static bool TakeOption(ref string[] args, out string? folder, out string? error)
    {
        folder = null;
        error = null;
        var at = Array.IndexOf(args, "--tour");
        if (at < 0)
        {
            return true;
        }
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = "--tour needs a folder for the frames and the contact sheet.";
            return false;
        }
        folder = args[at + 1];
        args = [.. args[..at], .. args[(at + 2)..]];
        return true;
    }

    /// <summary>Runs the tour from the command line: frames and sheet into <paramref name="folder"/>, a line per node on standard error.</summary>
    public static int RunFromCommandLine(DesktopRenderer renderer, string folder)
    {
        try
        {
            var shots = Run(renderer, folder, World.RunFrame);
            var failing = 0;
            foreach (var s in shots)
            {
                var ok = s.Brightest >= 100f && s.StdDev >= 10f;
                failing += ok ? 0 : 1;
                Console.Error.WriteLine(s.Node + " (" + s.Room + "): brightest " + s.Brightest.ToString("0") + ", deviation " + s.StdDev.ToString("0.0") + (ok ? "" : "  <- too dark or flat"));
            }
            Console.Error.WriteLine("Tour of " + shots.Count + " nodes written to " + Path.GetFullPath(folder) + "; contact sheet " + SheetName);
            return failing == 0 ? 0 : 1;
        }
        catch (HousePlanException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
