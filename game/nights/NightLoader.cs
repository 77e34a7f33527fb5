using System.Globalization;
using System.Text.Json;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// Fills a <see cref="Night"/> from its data file (the component's stored fields as JSON, scene objects named
/// as <c>{"object": "name or path"}</c>) and checks that everything it names exists: objects, monster kinds
/// (with a scare camera for every monster it can set on the player), sound groups and texts. Any fault is a
/// <see cref="NightDataException"/> naming the file, the event and the missing name.
/// </summary>
public static class NightLoader
{
    /// <summary>What the checks ask of the rest of the game; tests and tools may replace either.</summary>
    public sealed class Checks
    {
        public Func<string, bool> HasSoundGroup { get; init; } = AudioPackage.HasGroup;

        public Func<ManagedEntryRef, bool> HasText { get; init; } = static r => Util.As<LocalizedStringEntry>(r) is not null;
    }

    private static readonly Checks s_defaultChecks = new();

    private static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the file at <paramref name="path"/> into <paramref name="night"/>; <paramref name="file"/> names it in errors.</summary>
    public static void LoadFile(Night night, string path, Scene scene, Checks? checks = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NightDataException(path, null, null, "cannot be read: " + e.Message, e);
        }
        Load(night, path, bytes, scene, checks);
    }

    public static void Load(Night night, string file, ReadOnlyMemory<byte> utf8, Scene scene, Checks? checks = null)
    {
        ArgumentNullException.ThrowIfNull(night);
        ArgumentNullException.ThrowIfNull(scene);
        try
        {
            DataSerializer.Populate(night, utf8, file, new DataReferences { Scene = scene });
        }
        catch (DataFormatException e)
        {
            throw Translate(e, utf8);
        }
        Check(night, file, scene, checks ?? s_defaultChecks);
    }

    // ---- faults found by the serializer: point at the event by its name ----

    private static NightDataException Translate(DataFormatException e, ReadOnlyMemory<byte> utf8)
    {
        var eventName = EventNameAt(e.Field, utf8);
        return new NightDataException(e.File, eventName, NameIn(e.Value), e.Problem + " (field " + e.Field + ")", e);
    }

    /// <summary>The name of the event a path like "nightEvents[2].actions[0].obj" lies in, or null.</summary>
    private static string? EventNameAt(string path, ReadOnlyMemory<byte> utf8)
    {
        if (path.StartsWith("$.", StringComparison.Ordinal))
        {
            path = path[2..];
        }
        foreach (var list in (ReadOnlySpan<string>)["nightEvents", "victoryEvents"])
        {
            var prefix = list + "[";
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            var close = path.IndexOf(']', prefix.Length);
            if (close < 0 || !int.TryParse(path.AsSpan(prefix.Length, close - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                return null;
            }
            try
            {
                using var doc = JsonDocument.Parse(utf8, s_documentOptions);
                if (doc.RootElement.TryGetProperty(list, out var events) && events.ValueKind == JsonValueKind.Array
                    && index < events.GetArrayLength() && events[index].ValueKind == JsonValueKind.Object
                    && events[index].TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    return name.GetString();
                }
                return list + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            }
            catch (JsonException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>The name inside a stored value: the object of {"object": "X"}, the text of "X".</summary>
    private static string? NameIn(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value;
        }
        try
        {
            using var doc = JsonDocument.Parse(value);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.String)
            {
                return root.GetString();
            }
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String)
            {
                return o.GetString();
            }
        }
        catch (JsonException)
        {
            // A shortened value is no longer JSON; it is still the best name there is.
        }
        return value;
    }

    // ---- faults in what the data names ----

    private static void Check(Night night, string file, Scene scene, Checks checks)
    {
        var monsters = MonstersIn(scene);
        CheckSound(file, null, night.introVO, checks);
        CheckSound(file, null, night.bookCompleteVO, checks);
        CheckText(file, null, night.chapterTextRef, checks);
        CheckText(file, null, night.introTextRef, checks);
        CheckText(file, null, night.bookCompleteLoc, checks);
        CheckText(file, null, night.victoryTitle, checks);
        foreach (var t in night.victoryTexts)
        {
            CheckText(file, null, t, checks);
        }
        CheckEvents(file, night.nightEvents, monsters, checks);
        CheckEvents(file, night.victoryEvents, monsters, checks);
    }

    private static void CheckEvents(string file, List<NightEvent> events, List<Monster> monsters, Checks checks)
    {
        foreach (var e in events)
        {
            if (e is null)
            {
                continue;
            }
            foreach (var c in e.conditions)
            {
                if (c is not null && c.UseMonster() && c.monster != Monster.Type.None)
                {
                    FindMonster(file, e.name, c.monster, monsters);
                }
            }
            foreach (var a in e.actions)
            {
                if (a is not null)
                {
                    CheckAction(file, e.name, a, monsters, checks);
                }
            }
        }
    }

    private static void CheckAction(string file, string eventName, NightAction a, List<Monster> monsters, Checks checks)
    {
        if (a.UseMonster() && a.monster != Monster.Type.None)
        {
            var m = FindMonster(file, eventName, a.monster, monsters);
            if (CanCatchPlayer(a.type) && m.inYourFaceCamera is null)
            {
                // Without one the level would wait for ever for the scare this monster cannot hand over.
                throw new NightDataException(file, eventName, a.monster.ToString(), "the monster has no scare camera (inYourFaceCamera)");
            }
        }
        if (a.type is NightAction.Type.SOUND_PLAY or NightAction.Type.PLAY_VO or NightAction.Type.SOUND_FADE or NightAction.Type.SOUND_STOP)
        {
            CheckSound(file, eventName, a.s, checks);
        }
        if (a.type == NightAction.Type.SUBTITLE_TEXT)
        {
            CheckText(file, eventName, a.locString, checks);
        }
        if (a.type is NightAction.Type.MONSTER_SPAWN_HIDE or NightAction.Type.MONSTER_SPAWN_LURK && a.obj is not null && a.room is not null)
        {
            throw new NightDataException(file, eventName, a.obj.Name, "a hide or lurk spawn takes either an object or a room, not both");
        }
    }

    /// <summary>Kinds that bring a monster into play, where it may pounce.</summary>
    private static bool CanCatchPlayer(NightAction.Type t) => (int)t is 0 or 1 or 4 or 15 or 16 or 18 or 23 or 24;

    private static Monster FindMonster(string file, string eventName, Monster.Type kind, List<Monster> monsters)
    {
        foreach (var m in monsters)
        {
            if (m.type == kind)
            {
                return m;
            }
        }
        throw new NightDataException(file, eventName, kind.ToString(), "no monster of that kind in the scene");
    }

    private static void CheckSound(string file, string? eventName, string? group, Checks checks)
    {
        if (!string.IsNullOrEmpty(group) && !checks.HasSoundGroup(group))
        {
            throw new NightDataException(file, eventName, group, "no such sound group");
        }
    }

    private static void CheckText(string file, string? eventName, ManagedEntryRef text, Checks checks)
    {
        if (text.IsValid && !checks.HasText(text))
        {
            throw new NightDataException(file, eventName, text.InternalName ?? text.Id.ToString(CultureInfo.InvariantCulture), "no such text");
        }
    }

    private static List<Monster> MonstersIn(Scene scene)
    {
        var found = new List<Monster>();
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        var buffer = new List<Monster>();
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(buffer, includeInactive: true);
            found.AddRange(buffer);
        }
        return found;
    }
}
