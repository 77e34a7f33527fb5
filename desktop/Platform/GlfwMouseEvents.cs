using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// The window's mouse button events as they arrive, not as one state per frame: raylib keeps only the
/// state after the last event of a poll, so a press and its release inside one frame (a short click at a
/// low frame rate) leave no trace. Raylib's library carries GLFW inside without exporting it, so the GLFW
/// button callback is found through the library file's symbol table and chained in front of raylib's own,
/// which still receives every event. Where that cannot be done (another platform, a stripped library, a
/// different raylib), <see cref="Install"/> says so and the window keeps its per-frame button state.
/// </summary>
internal static unsafe class GlfwMouseEvents
{
    private const string Library = "libraylib.so";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static ButtonEventQueue? s_queue;
    private static bool s_tried;

    /// <summary>The window's button events, once <see cref="Install"/> has hooked them; null before or when it could not.</summary>
    public static ButtonEventQueue? Queue => s_queue;

    /// <summary>Hooks the current window's button events, once per process; false, with the reason logged once, when it cannot.</summary>
    public static bool Install()
    {
        if (s_queue is not null || s_tried)
        {
            return s_queue is not null;
        }
        s_tried = true;
        if (!OperatingSystem.IsLinux() || !TryFindLoaded(Library, out var path, out var baseAddress))
        {
            return Unavailable("raylib's library was not found among the process's mapped files");
        }
        ulong setCallback, currentContext, raylibCallback;
        try
        {
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback");
            setCallback = symbols[0];
            currentContext = symbols[1];
            raylibCallback = symbols[2];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Unavailable(path + " could not be read: " + e.Message);
        }
        if (setCallback == 0 || currentContext == 0 || raylibCallback == 0)
        {
            return Unavailable(path + " has no symbol table naming GLFW's button callback");
        }
        var window = ((delegate* unmanaged[Cdecl]<nint>)(baseAddress + (nint)currentContext))();
        if (window == 0)
        {
            return Unavailable("no window is current on this thread");
        }
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(baseAddress + (nint)setCallback);
        var previous = set(window, &OnButton);
        if ((nint)previous != baseAddress + (nint)raylibCallback)
        {
            // Not the layout this was written against: put raylib's callback back and stay out of the way.
            set(window, previous);
            return Unavailable("the window's button callback is not raylib's");
        }
        s_raylibCallback = previous;
        s_queue = new ButtonEventQueue();
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release; buttons 0, 1, 2 are left, right, middle, as ours.
        s_queue?.Push(button, action != 0);
        s_raylibCallback(window, button, action, mods);
    }

    private static bool Unavailable(string why)
    {
        EngineLog.Warning("Mouse buttons are read once a frame (" + why + "): a click shorter than a frame may be missed.");
        return false;
    }

    /// <summary>The first mapping of the library file: its path and the address its image starts at.</summary>
    private static bool TryFindLoaded(string fileName, out string path, out nint baseAddress)
    {
        path = "";
        baseAddress = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var slash = line.IndexOf('/');
                if (slash < 0 || !line.EndsWith("/" + fileName, StringComparison.Ordinal))
                {
                    continue;
                }
                var parts = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 3 || parts[2].Trim('0').Length != 0)
                {
                    continue;
                }
                baseAddress = (nint)Convert.ToInt64(parts[0][..parts[0].IndexOf('-')], 16);
                path = line[slash..];
                return true;
            }
        }
        catch (IOException)
        {
        }
        return false;
    }

    /// <summary>Values of named symbols in an ELF64 little-endian file's full symbol table (0 where absent).</summary>
    private static class ElfSymbols
    {
        public static ulong[] Read(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            var span = file.AsSpan();
            if (span.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(span) != 0x7F454C46 || span[4] != 2 || span[5] != 1)
            {
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            }
            var shoff = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var values = new ulong[names.Length];
            var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
            for (var s = 0; s < shnum; s++)
            {
                var sh = span.Slice(shoff + (s * shentsize), shentsize);
                const uint SymbolTable = 2;
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable)
                {
                    continue;
                }
                var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                var entsize = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
                var strSh = span.Slice(shoff + (link * shentsize), shentsize);
                var strOffset = (int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
                for (var at = offset; entsize > 0 && at + entsize <= offset + size; at += entsize)
                {
                    var sym = span.Slice(at, entsize);
                    var name = span[(strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym))..];
                    name = name[..name.IndexOf((byte)0)];
                    for (var n = 0; n < names.Length; n++)
                    {
                        if (values[n] == 0 && name.SequenceEqual(wanted[n]))
                        {
                            values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                        }
                    }
                }
            }
            return values;
        }
    }
}
