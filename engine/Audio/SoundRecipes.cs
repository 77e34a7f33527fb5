/*
 * Turns JSON recipe text into clips and sound groups. Each file goes through Parse in a fixed
 * order: clip entries are checked and queued, the queue becomes clips (taken from the cache,
 * rendered now or set up to render later), then groups look up their clips by name. A library can
 * take in several files, so clips, groups and errors add up across them. Each entry is checked
 * through a Reader that keeps its first problem, and an entry with a problem is left out whole.
 * Loading registers nothing; RegisterAll hands the groups to the audio package.
 */
using System.Globalization;
using System.Text.Json;

namespace Velta.Engine;

/// <summary>
/// Sounds made from data: each clip is a recipe of layers (noise, tones, sweeps) shaped by envelopes,
/// repeats, tremolo, vibrato and filters, generated at load. A clip's duration is part of its recipe,
/// so the silent device waits exactly as long as the sound lasts. A bad entry is reported with the file,
/// the entry and the field, and skipped; the rest of the file still loads.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// Applies per file: used when a file gives no rate, or one that fails the check in Parse.
    /// </summary>
    public const int DefaultSampleRate = 48_000;
    /// <summary>
    /// Upper limit for a clip's duration and for a layer's start and length, so a mistyped number
    /// cannot ask for an enormous sample buffer.
    /// </summary>
    public const float MaxClipSeconds = 120f;

    /// <summary>
    /// Filled only by RenderPending, so a name found here has a clip object that groups can take.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundGroup> _groups = [];
    private readonly List<string> _errors = [];
    /// <summary>
    /// Checked recipes of the file being parsed. RenderPending turns them into clips and empties
    /// the list before that file's groups are read.
    /// </summary>
    private readonly List<ClipRecipe> _pending = [];
    /// <summary>
    /// Names in the pending list. They are not in the clip table yet, so finding a duplicate within
    /// one file needs this second lookup.
    /// </summary>
    private readonly HashSet<string> _pendingNames = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when the library was made without a cache; its clips are then all rendered here and
    /// shared with no other library.
    /// </summary>
    private readonly SoundClipCache? _cache;
    private readonly bool _deferred;

    public SoundLibrary()
    {
    }

    /// <summary>A library that takes clips already generated from the same recipe out of <paramref name="cache"/>.</summary>
    public SoundLibrary(SoundClipCache cache) : this(cache, deferred: false)
    {
    }

    /// <summary>Deferred: new clips get their samples at their first use, not at load.</summary>
    private SoundLibrary(SoundClipCache cache, bool deferred)
    {
        // The deferred path also comes through here, so a deferred library has a cache in every
        // case.
        ArgumentNullException.ThrowIfNull(cache);
        _cache = cache;
        _deferred = deferred;
    }

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public IReadOnlyList<SoundGroup> Groups => _groups;

    /// <summary>One line per problem, each naming the file, the entry and the field.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Loads a recipe file; a missing or damaged file gives an empty library with its error.</summary>
    public static SoundLibrary LoadFile(string path)
    {
        var lib = new SoundLibrary();
        lib.ParseFile(path);
        return lib;
    }

    /// <summary>Loads every *.json of a folder, in name order, into one library.</summary>
    public static SoundLibrary LoadFolder(string folder) => LoadFolderInto(new SoundLibrary(), folder);

    /// <summary>As <see cref="LoadFolder(string)"/>, generating only the clips <paramref name="cache"/> does not hold yet.</summary>
    public static SoundLibrary LoadFolder(string folder, SoundClipCache cache) => LoadFolderInto(new SoundLibrary(cache), folder);

    /// <summary>The recipes read, their clips' samples generated only when a clip is first played or read.</summary>
    internal static SoundLibrary LoadFolderDeferred(string folder, SoundClipCache cache) => LoadFolderInto(new SoundLibrary(cache, deferred: true), folder);

    private static SoundLibrary LoadFolderInto(SoundLibrary lib, string folder)
    {
        if (!Directory.Exists(folder))
        {
            // Returns before Remember is reached, so a missing folder does not replace the library
            // that answers later lookups.
            lib._errors.Add(folder + ": sound recipe folder does not exist");
            return lib;
        }
        // Taken before the files are read: if a recipe changes during the load, the remembered
        // stamp no longer matches the folder and the next lookup loads again. Only libraries on
        // the shared cache are remembered, as GeneratedClips serves its lookups from that cache's
        // clips.
        var stamp = lib._cache == SoundClipCache.Shared ? GeneratedClips.Stamp(folder) : null;
        var files = Directory.GetFiles(folder, "*.json");
        // Directory.GetFiles promises no order, and order matters here: the first definition of a
        // name wins, and a group finds only clips of its own file or of files before it. With
        // a.json and b.json, a group in b can use a clip from a, but not the reverse.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            lib.ParseFile(f);
        }
        if (stamp is not null)
        {
            GeneratedClips.Remember(stamp, lib);
        }
        return lib;
    }

    /// <summary>
    /// Parses text already in memory, without a cache. The file name only labels the error lines;
    /// nothing is opened.
    /// </summary>
    public static SoundLibrary LoadText(string json, string fileName = "sounds.json")
    {
        var lib = new SoundLibrary();
        lib.Parse(json, fileName);
        return lib;
    }

    /// <summary>Registers every group with the audio package and logs every load error.</summary>
    public void RegisterAll()
    {
        // Errors come first and do not stop registration: the groups that loaded cleanly are still
        // usable. The lists are kept, so a second call logs and registers them again.
        foreach (var e in _errors)
        {
            EngineLog.Error(e);
        }
        foreach (var g in _groups)
        {
            AudioPackage.RegisterGroup(g);
        }
    }

    // ---- parsing -------------------------------------------------------------------------------

    private static readonly string[] s_fileFields = ["sampleRate", "clips", "groups"];
    /// <summary>
    /// The field lists below are what Reader.Fields accepts. A new recipe field must be added to
    /// its list as well as read, or each entry that uses it is rejected as having an unknown field.
    /// </summary>
    private static readonly string[] s_clipFields = ["name", "duration", "gain", "loopCrossfade", "seed", "layers"];
    private static readonly string[] s_layerFields =
        ["source", "color", "wave", "frequency", "from", "to", "curve", "gain", "start", "length", "envelope", "repeat", "tremolo", "vibrato", "filters"];
    private static readonly string[] s_envelopeFields = ["attack", "hold", "decay", "sustain", "release"];
    private static readonly string[] s_repeatFields = ["every", "count", "jitter", "gainJitter", "pitchJitter"];
    private static readonly string[] s_wobbleFields = ["rate", "depth"];
    private static readonly string[] s_filterFields = ["type", "cutoff", "q"];
    private static readonly string[] s_groupFields = ["name", "volume", "spatialBlend", "maxDistance", "minDistance", "loop", "pick", "variations"];
    private static readonly string[] s_variationFields = ["clip", "volume", "pitch", "name"];

    /// <summary>Reads a file strictly as UTF-8: a damaged file is reported, not decoded into replacement characters.</summary>
    private void ParseFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file costs only its own entries: the error is noted and a folder load
            // goes on to the next file. Exceptions of other kinds pass through to the caller.
            _errors.Add(Resources.DisplayPath(path) + ": cannot read sound recipes: " + e.Message);
            return;
        }
        var text = Utf8Text.Decode(bytes, out var bad);
        if (text is null)
        {
            _errors.Add(Resources.DisplayPath(path) + ": not valid UTF-8 text (byte " + bad.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        // Named by its path under the content folder: two recipe folders may hold files of one name.
        Parse(text, Resources.DisplayPath(path));
    }

    /// <summary>
    /// Reads one file's text into this library. Problems at the top level are noted and parsing
    /// goes on where it can; only invalid JSON or a root that is not an object ends it early.
    /// </summary>
    private void Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            _errors.Add(file + ": not valid JSON (line " + (e.LineNumber + 1) + "): " + e.Message);
            return;
        }
        // JsonElements are views into the document and cannot be read once it is disposed. What
        // outlives this block, such as the recipe a deferred clip renders from, must hold copied
        // values and never an element.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                _errors.Add(file + ": the top level must be an object with \"clips\" and \"groups\"");
                return;
            }
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(s_fileFields, p.Name) < 0)
                {
                    // Unlike an unknown field inside a clip or group, one at this level is only
                    // reported; the rest of the file still loads.
                    _errors.Add(file + ": unknown field \"" + p.Name + "\"");
                }
            }
            var rate = DefaultSampleRate;
            if (root.TryGetProperty("sampleRate", out var rateEl))
            {
                if (rateEl.ValueKind != JsonValueKind.Number || !rateEl.TryGetInt32(out rate) || rate < 8000 || rate > 96_000)
                {
                    _errors.Add(file + ": field \"sampleRate\" must be a whole number 8000..96000, got " + rateEl.GetRawText());
                    // A failed TryGetInt32 leaves rate at 0, and a number out of range leaves the
                    // bad value in it, so the default is put back. For example 44100.5 gives an
                    // error and the file goes on at 48000.
                    rate = DefaultSampleRate;
                }
            }
            if (root.TryGetProperty("clips", out var clips))
            {
                if (clips.ValueKind != JsonValueKind.Array)
                {
                    _errors.Add(file + ": field \"clips\" must be an array");
                }
                else
                {
                    var i = 0;
                    foreach (var c in clips.EnumerateArray())
                    {
                        ParseClip(c, file, i++, rate);
                    }
                }
            }
            // Must run between the two sections: ParseGroup looks only in the finished clip table,
            // so without this step each variation naming a clip of this file would fail. Reading
            // clips first also lets "groups" stand before "clips" in the file.
            RenderPending();
            if (root.TryGetProperty("groups", out var groups))
            {
                if (groups.ValueKind != JsonValueKind.Array)
                {
                    _errors.Add(file + ": field \"groups\" must be an array");
                }
                else
                {
                    var i = 0;
                    foreach (var g in groups.EnumerateArray())
                    {
                        ParseGroup(g, file, i++);
                    }
                }
            }
        }
    }

    /// <summary>Reads fields of one entry, collecting the first problem with its path.</summary>
    private sealed class Reader(string where)
    {
        /// <summary>
        /// Null while the entry is good. Callers read all the fields, then test this once to keep
        /// or drop the entry.
        /// </summary>
        public string? Error;

        public string Where { get; } = where;

        /// <summary>
        /// Only the first message is kept, so later checks may run on fallback values without
        /// burying the real cause under problems that follow from it.
        /// </summary>
        public void Fail(string message) => Error ??= Where + ": " + message;

        /// <summary>Keeps the first error of a nested entry, which already names its full path.</summary>
        public void Adopt(string? nestedError) => Error ??= nestedError;

        /// <summary>False (with the problem noted) when the element is not an object; a misspelt field is a problem too.</summary>
        public bool Fields(JsonElement e, string[] known, string? what = null)
        {
            var prefix = what is null ? string.Empty : "field \"" + what + "\" ";
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail(prefix + "must be an object, got " + e.GetRawText());
                return false;
            }
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    // An unknown field is noted but the method still returns true, since the
                    // element can be read further. Callers must therefore test Error as well as
                    // the result. A typo in an envelope reads: in "envelope": unknown field
                    // "atack".
                    Fail((what is null ? string.Empty : "in \"" + what + "\": ") + "unknown field \"" + p.Name + "\"");
                }
            }
            return true;
        }

        /// <summary>
        /// Returns the field as a float, or the fallback when it is absent or bad. A value out of
        /// range is reported, not clamped, and a JSON null counts as a wrong type, not as absent.
        /// The fallback itself is not range-checked: "duration" falls back to 0, below its minimum,
        /// which is harmless because the noted error drops the clip.
        /// </summary>
        public float Number(JsonElement e, string field, float fallback, float min, float max, bool required = false)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v))
            {
                if (required)
                {
                    Fail("field \"" + field + "\" is missing");
                }
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Fail("field \"" + field + "\" must be a number, got " + v.GetRawText());
                return fallback;
            }
            // Compared as double, before the narrowing to float, so the check and the message use
            // the number as written.
            if (d < min || d > max)
            {
                Fail("field \"" + field + "\" = " + d.ToString(CultureInfo.InvariantCulture) + " is outside " +
                    min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture));
                return fallback;
            }
            return (float)d;
        }

        /// <summary>
        /// A field holding JSON null is an error here, while an absent one quietly gives the
        /// fallback unless it is required. An empty string passes, so callers that need content
        /// check for it themselves.
        /// </summary>
        public string? Text(JsonElement e, string field, string? fallback, bool required = false)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v))
            {
                if (required)
                {
                    Fail("field \"" + field + "\" is missing");
                }
                return fallback;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Fail("field \"" + field + "\" must be a string, got " + v.GetRawText());
                return fallback;
            }
            return v.GetString();
        }

        public bool Flag(JsonElement e, string field, bool fallback)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v))
            {
                return fallback;
            }
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Fail("field \"" + field + "\" must be true or false, got " + v.GetRawText());
                return fallback;
            }
            return v.GetBoolean();
        }

        /// <summary>
        /// Maps a word to its value; the match is exact, so "Sine" is refused where "sine" is an
        /// option. An absent field gives the fallback with no error. A field of the wrong type does
        /// too, but Text has noted that problem already.
        /// </summary>
        public T Choice<T>(JsonElement e, string field, T fallback, params (string Name, T Value)[] options)
        {
            var s = Text(e, field, null);
            if (s is null)
            {
                return fallback;
            }
            foreach (var (name, value) in options)
            {
                if (name == s)
                {
                    return value;
                }
            }
            var names = new string[options.Length];
            for (var i = 0; i < options.Length; i++)
            {
                names[i] = "\"" + options[i].Name + "\"";
            }
            Fail("field \"" + field + "\" = \"" + s + "\" is not one of " + string.Join(", ", names));
            return fallback;
        }
    }

    /// <summary>
    /// Checks one clip entry and queues it; no samples are made here. Any problem, even in one
    /// filter of one layer, drops the whole clip, and groups that name it then fail in turn.
    /// </summary>
    private void ParseClip(JsonElement c, string file, int index, int rate)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(file + ": clips[" + index + "] must be an object");
            return;
        }
        var r = new Reader(file + ": clips[" + index + "]");
        var name = r.Text(c, "name", null, required: true);
        if (r.Error is null && !string.IsNullOrWhiteSpace(name))
        {
            // Errors name the clip by its position until the name is known, then by name. The new
            // reader loses nothing, as it is made only while the first has no error.
            r = new Reader(file + ": clip \"" + name + "\"");
            r.Fields(c, s_clipFields);
        }
        if (r.Error is not null || string.IsNullOrWhiteSpace(name))
        {
            _errors.Add(r.Error ?? r.Where + ": field \"name\" is empty");
            return;
        }
        // The clip table covers files read earlier into this library, and the pending names cover
        // this file. The first definition stays; the later one is reported and dropped.
        if (_clips.ContainsKey(name) || _pendingNames.Contains(name))
        {
            _errors.Add(r.Where + ": a clip of this name is defined twice");
            return;
        }
        // The initializer reads the fields in the order written, so the first bad one from the top
        // is the one reported. The cache key covers the rate and the entry's raw text, name
        // included, so clips sharing a key also share a name. With no seed given, one is worked
        // out from the name, so it is the same on each run.
        var recipe = new ClipRecipe
        {
            Name = name,
            Key = _cache is null ? "" : SoundClipCache.KeyOf(rate, c),
            SampleRate = rate,
            Duration = r.Number(c, "duration", 0f, 0.01f, MaxClipSeconds, required: true),
            Gain = r.Number(c, "gain", 1f, 0f, 4f),
            Crossfade = r.Number(c, "loopCrossfade", 0f, 0f, 5f),
            Seed = (int)r.Number(c, "seed", StableHash(name), int.MinValue, int.MaxValue),
        };
        // A missing duration leaves 0 here, and with the default crossfade 0 >= 0 is true, but the
        // message about the missing duration was noted first and is the one kept.
        if (recipe.Crossfade >= recipe.Duration)
        {
            r.Fail("field \"loopCrossfade\" must be shorter than \"duration\"");
        }
        if (!c.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
        {
            r.Fail("field \"layers\" must be a non-empty array");
        }
        else
        {
            var li = 0;
            foreach (var l in layers.EnumerateArray())
            {
                // The nested reader carries the full path, such as clip "rain" layers[1], so its
                // error is adopted as it stands.
                var lr = new Reader(r.Where + " layers[" + li + "]");
                var layer = ParseLayer(l, lr);
                if (lr.Error is not null)
                {
                    r.Adopt(lr.Error);
                }
                recipe.Layers.Add(layer);
                li++;
            }
        }
        if (r.Error is not null)
        {
            _errors.Add(r.Error);
            return;
        }
        _pending.Add(recipe);
        _pendingNames.Add(name);
    }

    /// <summary>
    /// Returns a layer in every case, even a half-filled one. The caller must look at the reader's
    /// error before using it; ParseClip drops the clip when there is one.
    /// </summary>
    private static LayerRecipe ParseLayer(JsonElement l, Reader r)
    {
        var layer = new LayerRecipe();
        if (!r.Fields(l, s_layerFields))
        {
            return layer;
        }
        layer.Source = r.Choice(l, "source", LayerSource.Noise,
            ("noise", LayerSource.Noise), ("tone", LayerSource.Tone), ("sweep", LayerSource.Sweep));
        layer.Noise = r.Choice(l, "color", NoiseColor.White,
            ("white", NoiseColor.White), ("pink", NoiseColor.Pink), ("brown", NoiseColor.Brown));
        layer.Wave = r.Choice(l, "wave", Waveform.Sine,
            ("sine", Waveform.Sine), ("square", Waveform.Square), ("saw", Waveform.Saw), ("triangle", Waveform.Triangle));
        // Only a tone must state its frequency. Other sources may leave it out and get 440, but a
        // value they do give is still range-checked.
        var needsFrequency = layer.Source == LayerSource.Tone;
        layer.Frequency = r.Number(l, "frequency", 440f, 1f, 20_000f, required: needsFrequency);
        if (layer.Source == LayerSource.Sweep)
        {
            // These fields are read only for a sweep; in other layers they are accepted as known
            // names and have no effect.
            layer.From = r.Number(l, "from", 0f, 1f, 20_000f, required: true);
            layer.To = r.Number(l, "to", 0f, 1f, 20_000f, required: true);
            layer.Exponential = r.Choice(l, "curve", true, ("exp", true), ("linear", false));
        }
        layer.Gain = r.Number(l, "gain", 1f, 0f, 4f);
        layer.Start = r.Number(l, "start", 0f, 0f, MaxClipSeconds);
        layer.Length = r.Number(l, "length", 0f, 0f, MaxClipSeconds);
        if (l.TryGetProperty("envelope", out var env) && r.Fields(env, s_envelopeFields, "envelope"))
        {
            // Each part falls back to the value the new LayerRecipe already has, so an envelope
            // that sets only "attack" keeps the other defaults.
            layer.Attack = r.Number(env, "attack", layer.Attack, 0f, 60f);
            layer.Hold = r.Number(env, "hold", layer.Hold, 0f, 120f);
            layer.Decay = r.Number(env, "decay", layer.Decay, 0f, 60f);
            layer.Sustain = r.Number(env, "sustain", layer.Sustain, 0f, 1f);
            layer.Release = r.Number(env, "release", layer.Release, 0f, 60f);
        }
        if (l.TryGetProperty("repeat", out var rep) && r.Fields(rep, s_repeatFields, "repeat"))
        {
            // Required once "repeat" is present. Without the block the repeat settings stay as
            // LayerRecipe creates them.
            layer.Every = r.Number(rep, "every", 0f, 0.005f, 60f, required: true);
            // The cast drops the fraction, so 2.9 becomes 2.
            layer.Count = (int)r.Number(rep, "count", 0f, 0f, 10_000f);
            layer.Jitter = r.Number(rep, "jitter", 0f, 0f, 10f);
            layer.GainJitter = r.Number(rep, "gainJitter", 0f, 0f, 1f);
            layer.PitchJitter = r.Number(rep, "pitchJitter", 0f, 0f, 1f);
        }
        if (l.TryGetProperty("tremolo", out var trem) && r.Fields(trem, s_wobbleFields, "tremolo"))
        {
            layer.TremoloRate = r.Number(trem, "rate", 0f, 0f, 200f, required: true);
            layer.TremoloDepth = r.Number(trem, "depth", 1f, 0f, 1f);
        }
        if (l.TryGetProperty("vibrato", out var vib) && r.Fields(vib, s_wobbleFields, "vibrato"))
        {
            layer.VibratoRate = r.Number(vib, "rate", 0f, 0f, 200f, required: true);
            layer.VibratoDepth = r.Number(vib, "depth", 0f, 0f, 5000f, required: true);
        }
        if (l.TryGetProperty("filters", out var filters))
        {
            if (filters.ValueKind != JsonValueKind.Array)
            {
                r.Fail("field \"filters\" must be an array");
            }
            else
            {
                var fi = 0;
                foreach (var f in filters.EnumerateArray())
                {
                    // The index advances here, not at the end of the loop, so the continue below
                    // cannot make later filters report a wrong position.
                    var fr = new Reader(r.Where + " filters[" + fi++ + "]");
                    if (!fr.Fields(f, s_filterFields))
                    {
                        r.Adopt(fr.Error);
                        continue;
                    }
                    var kind = fr.Choice(f, "type", FilterKind.LowPass,
                        ("lowpass", FilterKind.LowPass), ("highpass", FilterKind.HighPass), ("bandpass", FilterKind.BandPass));
                    var cutoff = fr.Number(f, "cutoff", 1000f, 10f, 22_000f, required: true);
                    var q = fr.Number(f, "q", 0.7071f, 0.1f, 30f);
                    if (fr.Error is not null)
                    {
                        r.Adopt(fr.Error);
                    }
                    // Also reached after an error; the unusable filter goes no further because the
                    // adopted error drops the clip. Filters keep the order of the array.
                    layer.Filters.Add((kind, cutoff, q));
                }
            }
        }
        return layer;
    }

    /// <summary>
    /// Clips render in parallel: each has its own seeded generator, so the result does not depend on order.
    /// They are kept as 16 bits: the game holds every clip for its whole run.
    /// </summary>
    private void RenderPending()
    {
        // Cache lookups are done once, before the parallel part, so both loops below agree on
        // which clips are reused. A slot stays null when there is no cache, no match, or the
        // cached clip was destroyed.
        var cached = new AudioClip?[_pending.Count];
        for (var i = 0; i < _pending.Count; i++)
        {
            cached[i] = _cache?.Find(_pending[i].Key);
        }
        var samples = new short[_pending.Count][];
        if (!_deferred)
        {
            // A clip another library left for later is generated now, with the rest.
            Parallel.For(0, _pending.Count, i =>
            {
                if (cached[i] is { } c)
                {
                    c.EnsureGenerated();
                }
                else
                {
                    // Each pass writes only its own slot, so no lock is needed. The clip table is
                    // a plain Dictionary and must not be written from here; the loop below fills
                    // it on one thread.
                    samples[i] = AudioClip.ToPcm16(SoundSynth.Render(_pending[i]));
                }
            });
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            var clip = cached[i];
            if (clip is null)
            {
                // A deferred clip needs its length now, which FrameCount gives without rendering.
                // The lambda keeps the recipe alive, and as r is declared inside the loop, each
                // clip holds its own.
                clip = _deferred
                    ? new AudioClip(r.Name, SoundSynth.FrameCount(r), r.SampleRate, () => SoundSynth.Render(r))
                    : new AudioClip(r.Name, samples[i], 1, r.SampleRate);
                // Deferred clips are cached too, before they have samples. A later library that is
                // not deferred finds them and calls EnsureGenerated above.
                _cache?.Add(r.Key, clip);
            }
            _clips[r.Name] = clip;
        }
        // The next file of a folder uses the same lists; without clearing, its pass would handle
        // these recipes again.
        _pending.Clear();
        _pendingNames.Clear();
    }

    /// <summary>
    /// Checks one group entry and adds it only if every variation is good: a single bad one drops
    /// the group, so no group is left playing fewer sounds than its recipe lists.
    /// </summary>
    private void ParseGroup(JsonElement g, string file, int index)
    {
        if (g.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(file + ": groups[" + index + "] must be an object");
            return;
        }
        var r = new Reader(file + ": groups[" + index + "]");
        var name = r.Text(g, "name", null, required: true);
        if (r.Error is null && !string.IsNullOrWhiteSpace(name))
        {
            r = new Reader(file + ": group \"" + name + "\"");
            r.Fields(g, s_groupFields);
        }
        if (r.Error is not null || string.IsNullOrWhiteSpace(name))
        {
            _errors.Add(r.Error ?? r.Where + ": field \"name\" is empty");
            return;
        }
        // Looks through groups from earlier files as well, so the first definition of a name wins
        // across the whole folder.
        foreach (var existing in _groups)
        {
            if (existing.Name == name)
            {
                _errors.Add(r.Where + ": a group of this name is defined twice");
                return;
            }
        }
        var group = new SoundGroup(name)
        {
            Volume = r.Number(g, "volume", 1f, 0f, 4f),
            SpatialBlend = r.Number(g, "spatialBlend", 1f, 0f, 1f),
            MaxDistance = r.Number(g, "maxDistance", 25f, 0.1f, 10_000f),
            MinDistance = r.Number(g, "minDistance", 1f, 0f, 10_000f),
            Loop = r.Flag(g, "loop", false),
            Pick = r.Choice(g, "pick", VariationPick.Random, ("random", VariationPick.Random), ("sequential", VariationPick.Sequential)),
        };
        if (!g.TryGetProperty("variations", out var vars) || vars.ValueKind != JsonValueKind.Array || vars.GetArrayLength() == 0)
        {
            r.Fail("field \"variations\" must be a non-empty array");
        }
        else
        {
            var vi = 0;
            foreach (var v in vars.EnumerateArray())
            {
                var vr = new Reader(r.Where + " variations[" + vi++ + "]");
                if (!vr.Fields(v, s_variationFields))
                {
                    r.Adopt(vr.Error);
                    continue;
                }
                var clipName = vr.Text(v, "clip", null, required: true);
                var volume = vr.Number(v, "volume", 1f, 0f, 4f);
                var pitch = vr.Number(v, "pitch", 1f, 0.05f, 8f);
                // An unnamed variation takes its clip's name, which is then the name
                // SoundGroup.Choose matches.
                var varName = vr.Text(v, "name", clipName);
                if (vr.Error is null && clipName is not null && !_clips.TryGetValue(clipName, out _))
                {
                    // A clip whose own recipe was rejected is missing from the table too, so this
                    // message may follow from an error listed earlier.
                    vr.Fail("clip \"" + clipName + "\" is not defined (or failed to load)");
                }
                if (vr.Error is not null)
                {
                    r.Adopt(vr.Error);
                    continue;
                }
                // With no error noted, the required "clip" field was a string found in the table,
                // so clipName is not null and the lookup cannot miss.
                group.Add(new SoundVariation(varName ?? clipName!, _clips[clipName!], volume, pitch));
            }
        }
        if (r.Error is not null)
        {
            _errors.Add(r.Error);
            return;
        }
        _groups.Add(group);
    }

    /// <summary>
    /// FNV-1a over the UTF-16 units of the name. string.GetHashCode would not do, as .NET varies it
    /// from one process to the next and a clip without a seed would then sound different on each
    /// run. The arithmetic has to wrap, hence unchecked: "a" gives -468965076.
    /// </summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in s)
            {
                h = (h ^ ch) * 16777619;
            }
            return h;
        }
    }
}
