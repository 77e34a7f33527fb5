/*
 * Run is the entry point and returns 0 once its table is printed. It builds the house twice from
 * one plan, and the merged copy supplies the rig, the player nodes and the rooms' visibility,
 * while the other contributes only its art. Both are brought to the same lit and visible state by
 * matching room names, and one fixed camera views them. The local functions Merged and Each then
 * choose which art is active, and Time steps the shared host and averages. Every timing therefore
 * depends on which switch was called last.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;

namespace Velta.Bench;

/// <summary>
/// One drawn frame of the shipped house at 1280x720 from its busiest player node, every room lit and only
/// the rooms that node sees drawn: the art merged per material against the same art drawn object by object.
/// Both houses' art is built once; each round times a run of frames of each, the order flipping every
/// round, so load on a shared machine falls on both alike. Needs a display (xvfb-run); vsync is off.
/// </summary>
internal static class HouseMergeComparison
{
    public const string Flag = "--merge-rounds";

    public static int Run(string[] args)
    {
        // Both arguments are optional: with none given, 10 rounds of 30 frames are timed. Text
        // that is not a whole number makes int.Parse throw before the window opens.
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        using var window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Velta house bench" });
        using var host = new HeadlessHost(captureLog: false);
        host.Input.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var renderer = new DesktopRenderer();
        World.AddModule(renderer);
        var plan = HousePlanReader.ReadFile(HousePlanReader.ShippedFile);
        var sounds = HousePlanReader.ShippedSoundGroups();
        var merged = HouseBuilder.Build(plan, HousePlanReader.ShippedFile, new HouseBuildOptions { SoundGroups = sounds });
        var each = HouseBuilder.Build(plan, HousePlanReader.ShippedFile, new HouseBuildOptions { SoundGroups = sounds, MergeStatic = false, BuildRig = false });
        // Only the art root of the unmerged house stays active, so its other roots add no work to
        // the frames timed for either side.
        foreach (var root in each.Roots)
        {
            root.SetActive(ReferenceEquals(root, each.ArtRoot));
        }
        host.Step();
        merged.LightAll();
        // Gives the unmerged art the state LightAll gives the merged house, lit child on and dark
        // child off, so both sides draw the same content.
        foreach (var room in each.Rooms.Values)
        {
            var art = each.Art.GetRoom(room.GameObject.Name)!;
            art.litChild!.SetActive(true);
            art.darkChild!.SetActive(false);
        }
        var node = Busiest(merged, each);
        foreach (var (name, room) in merged.Rooms)
        {
            // visibleRooms holds rooms of the merged house, so the test is made there and the
            // answer carried to the other house by name. Both must hide the same rooms or the
            // comparison would be uneven.
            var seen = node.visibleRooms.Contains(room);
            merged.Art.GetRoom(name)!.GameObject.SetActive(seen);
            each.Art.GetRoom(name)!.GameObject.SetActive(seen);
        }
        // Leaves the bench camera created below as the view, in place of the rig's own.
        merged.MainCamera!.Enabled = false;
        // The rig caps a night at 60 frames a second; the comparison times the frame itself.
        Velta.Engine.Platform.Current.TargetFrameRate = -1;
        var cam = new GameObject("BenchCam").AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 70f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 40f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.Transform.Position = node.GetBaseViewPos();
        cam.Transform.Rotation = node.Transform.Rotation * MathX.Euler(8f, 0f, 0f);

        // Exactly one art root is active after either switch; leaving both on would draw the house
        // twice in one frame.
        void Merged()
        {
            each.ArtRoot.SetActive(false);
            merged.ArtRoot.SetActive(true);
        }
        void Each()
        {
            merged.ArtRoot.SetActive(false);
            each.ArtRoot.SetActive(true);
        }
        Merged();
        // An untimed warm-up of double length, 60 frames by default. The returned time is dropped
        // and only the draw count is kept for the heading.
        Time(host, frames * 2, out var mergedDraws);
        Each();
        Time(host, frames * 2, out var eachDraws);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"busiest node {node.Name}: {mergedDraws} draws merged, {eachDraws} object by object; {rounds} rounds of {frames} frames, 1280x720"));
        Console.WriteLine("round  merged ms/frame  each ms/frame  merged/each frames/s");
        var m = new double[rounds];
        var e = new double[rounds];
        var ratio = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                Merged();
                m[r] = Time(host, frames, out _);
                Each();
                e[r] = Time(host, frames, out _);
            }
            else
            {
                Each();
                e[r] = Time(host, frames, out _);
                Merged();
                m[r] = Time(host, frames, out _);
            }
            // Frame rate is the inverse of frame time, so merged over each in frames per second is
            // each over merged in milliseconds: 6 ms against 4 ms gives 1.5, and above 1 the
            // merged art is faster.
            ratio[r] = e[r] / m[r];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r + 1,5}  {m[r],15:F2}  {e[r],13:F2}  {ratio[r],20:F3}"));
        }
        // With both art roots off, what remains is the cost common to both sides, a floor to read
        // the other figures against.
        merged.ArtRoot.SetActive(false);
        each.ArtRoot.SetActive(false);
        var bare = Time(host, frames * 2, out var bareDraws);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the same view without the art rooms (interactables, clear, present): {bare:F2} ms, {bareDraws} draws"));
        // Sorting breaks the pairing of the arrays by round, so it waits until every row is
        // printed. Index rounds / 2 is then the median, the upper of the two middle values for an
        // even count: the sixth smallest of 10.
        Array.Sort(m);
        Array.Sort(e);
        Array.Sort(ratio);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median: merged {m[rounds / 2]:F2} ms ({1000.0 / m[rounds / 2]:F1} frames/s), object by object {e[rounds / 2]:F2} ms ({1000.0 / e[rounds / 2]:F1} frames/s), merged/each frames/s {ratio[rounds / 2]:F2} (rounds {ratio[0]:F2} to {ratio[rounds - 1]:F2})"));
        // Runs before the using locals are disposed, while the window and its graphics context
        // still exist.
        renderer.ReleaseResources();
        return 0;

        // Mean wall time per frame over the run: 30 frames in 120 ms give 4. The draw count is
        // that of the last frame only, which stands for the run because the view does not move.
        double Time(HeadlessHost h, int count, out int draws)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                h.Step();
            }
            draws = renderer.DrawnLastFrame;
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / count;
        }
    }

    /// <summary>The node whose visible rooms hold the most primitives drawn one by one.</summary>
    private static PlayerNode Busiest(HouseScene merged, HouseScene each)
    {
        PlayerNode? best = null;
        // Starts below zero so that a node with no renderers can still be chosen; on a tie the
        // node met first stays.
        var most = -1;
        foreach (var node in merged.PlayerNodes.Values)
        {
            var n = 0;
            foreach (var room in node.visibleRooms)
            {
                // The nodes come from the merged house but the count from the other, where objects
                // are still separate renderers; the room's object name links the two.
                n += each.Art.GetRoom(room.GameObject.Name)!.litChild!.GetComponentsInChildren<MeshRenderer>(true).Length;
            }
            if (n > most)
            {
                most = n;
                best = node;
            }
        }
        return best!;
    }
}
