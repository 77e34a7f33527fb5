/*
 * Tests how DataSerializer turns JSON into data objects and back, using small types declared here
 * that cover the supported kinds of field. Valid texts are read, checked, written and read again;
 * malformed ones must throw a DataFormatException that names the file, field and value. Further
 * tests cover field order, load and save hooks, references to assets and scene objects, filling an
 * existing component, type tags and cycles. References depend on Resources.ContentRoot and on the
 * scene passed in DataReferences, so tests that resolve them set these up before reading.
 */
using System.Numerics;
using System.Text.Json;

namespace Velta.Engine.Tests;

/// <summary>
/// Calm is 0 and Restless is 1. The tests read a mood by name or by number and expect an undefined
/// number such as 7 to be refused.
/// </summary>
public enum Mood
{
    Calm,
    Restless,
}

[Serializable]
public sealed class Tally : ISerializationHooks
{
    public string? label;
    public int count;
    /// <summary>
    /// The hook counters are not stored, so a freshly read object starts them at zero and its own
    /// hooks alone raise them.
    /// </summary>
    [NonSerialized] public int Loads;
    [NonSerialized] public int Saves;

    public void OnBeforeSave() => Saves++;

    public void OnAfterLoad() => Loads++;
}

/// <summary>A stored reference with private fields in order, like the game's entry references.</summary>
[Serializable]
public struct NamedRef
{
    /// <summary>
    /// The fields are private and readonly, yet the serializer must fill them; SerializeField is
    /// what makes them stored.
    /// </summary>
    [SerializeField] private readonly int id;
    [SerializeField] private readonly string? internalName;

    public NamedRef(int id, string? internalName)
    {
        this.id = id;
        this.internalName = internalName;
    }

    public readonly int Id => id;

    public readonly string? InternalName => internalName;
}

public class SampleBase : DataAsset
{
    /// <summary>
    /// The initial value shows that reading runs the constructor and leaves a field alone when its
    /// key is absent; an explicit null does overwrite it.
    /// </summary>
    public string? first = "from constructor";
}

public sealed class Sample : SampleBase, ISerializationHooks
{
    public string? text;
    /// <summary>
    /// Stored although private, because of SerializeField, and under the field's own name rather
    /// than the property's.
    /// </summary>
    [SerializeField] private int secret;
    public float ratio;
    public bool flag;
    public Mood mood;
    public Vector3 position;
    public Color tint = Color.White;
    public Tally? tally;
    public Tally[]? tallies;
    public List<int>? numbers;
    public NamedRef entry;
    public Note? note;
    public GameObject? target;
    public int lastField;
    /// <summary>
    /// Private without SerializeField, so it is not stored: a "hidden" key is refused as unknown,
    /// and the 7 must survive a read.
    /// </summary>
    private readonly int hidden = 7;
    [NonSerialized] public int Loads;
    [NonSerialized] public int Saves;

    /// <summary>
    /// Being private, it shows that the serializer can create an object without a public
    /// constructor.
    /// </summary>
    private Sample()
    {
    }

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public int Hidden => hidden;

    public void OnBeforeSave() => Saves++;

    public void OnAfterLoad() => Loads++;
}

public sealed class Note : DataAsset
{
    public string? body;
}

public sealed class LinkedAsset : DataAsset
{
    public Link? head;
}

public sealed class SerializedTarget : Behaviour
{
    public int a;
    public string? b;
    public Transform? other;
}

public sealed class DataSerializerTests
{
    /// <summary>
    /// Only a label that errors must repeat; the JSON comes from the string argument, not from this
    /// path. Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "content/Test/Sample.json";

    private static Sample Read(string json, DataReferences? refs = null) => DataSerializer.Read<Sample>(json, File, refs);

    /// <summary>
    /// Each check runs on the first read and again after a write and second read, so it must hold
    /// for both. The first rows keep null, empty and absent apart. A colour of three numbers gets
    /// alpha 1.
    /// </summary>
    public static TheoryData<string, Action<Sample>> RoundTrips => new()
    {
        { """{"text": null}""", s => Assert.Null(s.text) },
        { """{"text": ""}""", s => Assert.Equal("", s.text) },
        { """{}""", s => Assert.Equal("from constructor", s.first) },
        { """{"first": null}""", s => Assert.Null(s.first) },
        { """{"secret": 42, "ratio": 0.25, "flag": true, "mood": "Restless"}""", s => Assert.Equal((42, 0.25f, true, Mood.Restless), (s.Secret, s.ratio, s.flag, s.mood)) },
        { """{"mood": 1}""", s => Assert.Equal(Mood.Restless, s.mood) },
        { """{"position": [1, 2.5, -3], "tint": [0.5, 0.25, 0]}""", s => Assert.Equal((new Vector3(1, 2.5f, -3), new Color(0.5f, 0.25f, 0, 1)), (s.position, s.tint)) },
        { """{"tally": {"label": "", "count": 3}}""", s => Assert.Equal(("", 3, 1), (s.tally!.label, s.tally.count, s.tally.Loads)) },
        { """{"tallies": [{"label": null, "count": 1}, null, {"label": "b", "count": 2}]}""", s => Assert.Equal([null, null, "b"], s.tallies!.Select(t => t?.label)) },
        { """{"tallies": []}""", s => Assert.Empty(s.tallies!) },
        { """{"numbers": [3, 1, 2]}""", s => Assert.Equal([3, 1, 2], s.numbers!) },
        { """{"entry": {"id": 12, "internalName": "Door"}}""", s => Assert.Equal((12, "Door"), (s.entry.Id, s.entry.InternalName)) },
        { """{"entry": {"id": 12, "internalName": null}}""", s => Assert.Null(s.entry.InternalName) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ReadsAndWritesBackTheSameValues(string json, Action<Sample> check)
    {
        using var host = new HeadlessHost();
        var read = Read(json);
        check(read);
        // One load hook per read; reading again below makes a new object and leaves this count
        // alone.
        Assert.Equal(1, read.Loads);
        Assert.Equal(7, read.Hidden);

        var written = DataSerializer.Write(read);
        Assert.Equal(1, read.Saves);
        var again = Read(written);
        check(again);
        // The two written texts are compared, not the input, because writing puts out each stored
        // field while the input names only a few.
        Assert.Equal(written, DataSerializer.Write(again));
    }

    [Fact]
    public void WritesStoredFieldsInDeclaredOrderBaseClassFirst()
    {
        using var host = new HeadlessHost();
        // Reading an empty object leaves the defaults, and null fields such as "note" are still
        // written. The keys hidden, Loads and Saves must be missing from the list.
        var json = DataSerializer.Write(Read("{}"));
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(["first", "text", "secret", "ratio", "flag", "mood", "position", "tint", "tally", "tallies", "numbers", "entry", "note", "target", "lastField"], keys);
        var entryKeys = doc.RootElement.GetProperty("entry").EnumerateObject().Select(p => p.Name);
        Assert.Equal(["id", "internalName"], entryKeys);
    }

    [Fact]
    public void HooksRunOncePerObjectNestedOnesIncluded()
    {
        using var host = new HeadlessHost();
        var s = Read("""{"tally": {"count": 1}, "tallies": [{"count": 2}, {"count": 3}]}""");
        Assert.Equal(1, s.Loads);
        // Covers the two array items and the single tally, so a hook that is skipped or run twice
        // at either depth fails.
        Assert.All(s.tallies!.Append(s.tally!), t => Assert.Equal(1, t.Loads));
        DataSerializer.Write(s);
        Assert.Equal(1, s.Saves);
        Assert.All(s.tallies!.Append(s.tally!), t => Assert.Equal(1, t.Saves));
    }

    [Fact]
    public void ReadsReferencesToAssetsByPathAndToSceneObjectsByPathOrName()
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        content.Write("content/Notes/First.json", """{"body": "hello"}""");
        Resources.ContentRoot = content.PathOf("content");
        var hall = new GameObject("Hall");
        var door = new GameObject("Door");
        door.Transform.SetParent(hall.Transform);
        // The scene is needed to resolve "object" references; asset references go through the
        // content root instead.
        var refs = new DataReferences { Scene = host.Scene };

        var byPath = Read("""{"note": "Notes/First", "target": {"object": "Hall/Door"}}""", refs);
        // A bare name finds Door although it is not at the top of the scene.
        var byName = Read("""{"target": {"object": "Door"}}""", refs);

        Assert.Equal("hello", byPath.note!.body);
        // The reference must be the very instance that Resources hands out, not a second copy of
        // the asset.
        Assert.Same(Resources.Load<Note>("Notes/First"), byPath.note);
        Assert.Same(door, byPath.target);
        Assert.Same(door, byName.target);
        var written = DataSerializer.Write(byPath);
        Assert.Contains("\"note\": \"Notes/First\"", written, StringComparison.Ordinal);
        Assert.Contains("\"object\": \"Hall/Door\"", written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the text, the path of the faulty field and the raw value as written, quotes
    /// included; the value is null when the text is not JSON at all. 3000000000 is above the int
    /// limit of 2147483647 and 1e39 above the float limit of about 3.4e38. For a repeated key the
    /// second value is reported.
    /// </summary>
    public static TheoryData<string, string, string?> Malformed => new()
    {
        { "not json at all", "$", null },
        { "[1, 2]", "$", "[1, 2]" },
        { """{"secret": "five"}""", "$.secret", "\"five\"" },
        { """{"secret": 1.5}""", "$.secret", "1.5" },
        { """{"secret": 3000000000}""", "$.secret", "3000000000" },
        { """{"secret": null}""", "$.secret", "null" },
        { """{"flag": 1}""", "$.flag", "1" },
        { """{"ratio": 1e39}""", "$.ratio", "1e39" },
        { """{"mood": "Angry"}""", "$.mood", "\"Angry\"" },
        { """{"mood": 7}""", "$.mood", "7" },
        { """{"position": [1, 2]}""", "$.position", "[1, 2]" },
        { """{"text": 5}""", "$.text", "5" },
        { """{"tally": {"count": true}}""", "$.tally.count", "true" },
        { """{"tallies": [{"count": 1}, {"count": "x"}]}""", "$.tallies[1].count", "\"x\"" },
        { """{"numbers": {"a": 1}}""", "$.numbers", "{\"a\": 1}" },
        { """{"colour": 1}""", "$.colour", "1" },
        { """{"hidden": 1}""", "$.hidden", "1" },
        { """{"secret": 1, "secret": 2}""", "$.secret", "2" },
        { """{"note": "Notes/Missing"}""", "$.note", "\"Notes/Missing\"" },
        { """{"note": "../../etc/passwd"}""", "$.note", "\"../../etc/passwd\"" },
        { """{"note": ""}""", "$.note", "\"\"" },
        { """{"target": {"object": "Nowhere"}}""", "$.target", "{\"object\": \"Nowhere\"}" },
        { """{"$type": "NoSuchType"}""", "$.$type", "\"NoSuchType\"" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedDataNamesTheFileTheFieldAndTheValue(string json, string field, string? value)
    {
        using var host = new HeadlessHost();
        using var content = new TempFolder();
        // The content folder is empty, so a well-formed path such as "Notes/Missing" finds
        // nothing.
        Resources.ContentRoot = content.PathOf("content");
        var refs = new DataReferences { Scene = host.Scene };
        var e = Assert.Throws<DataFormatException>(() => Read(json, refs));
        Assert.Equal(File, e.File);
        Assert.Equal(field, e.Field);
        Assert.Equal(value, e.Value);
        Assert.StartsWith(File + ": field '" + field + "'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PopulateAppliesEveryFieldOrNone()
    {
        using var host = new HeadlessHost();
        var other = new GameObject("Other");
        var target = new GameObject("T").AddComponent<SerializedTarget>();
        target.a = 1;
        target.b = "old";
        var refs = new DataReferences { Scene = host.Scene };

        // The bad reference comes last, after valid values for a and b. Assigning fields while
        // parsing would already have changed both, so the old values prove that all is resolved
        // before anything is applied.
        Assert.Throws<DataFormatException>(() =>
            DataSerializer.Populate(target, """{"a": 2, "b": "new", "other": {"object": "Missing"}}""", "t.json", refs));
        Assert.Equal((1, "old"), (target.a, target.b));

        DataSerializer.Populate(target, """{"a": 2, "b": "new", "other": {"object": "Other"}}""", "t.json", refs);
        Assert.Equal((2, "new"), (target.a, target.b));
        // The field is a Transform, so the reference yields the named object's transform rather
        // than the object.
        Assert.Same(other.Transform, target.other);
    }

    /// <summary>
    /// Abstract, so a request for a Shape can only be met through a type tag.
    /// </summary>
    public abstract class Shape : DataAsset
    {
        public float size;
    }

    public sealed class Circle : Shape
    {
        public float radius;
    }

    public sealed class Square : Shape
    {
    }

    [Fact]
    public void TypeTagsResolveOnlyAgainstRegisteredTypesThatFitTheRequest()
    {
        using var host = new HeadlessHost();
        // The tag is the link between the JSON and the type, so registration has to come before
        // reading.
        DataTypes.Register<Circle>("Circle");
        DataTypes.Register<Note>("TestNote");

        var shape = DataSerializer.Read<Shape>("""{"$type": "Circle", "size": 2, "radius": 1}""", "s.json");
        Assert.Equal((2f, 1f), (((Circle)shape).size, ((Circle)shape).radius));
        Assert.Contains("\"$type\": \"Circle\"", DataSerializer.Write(shape), StringComparison.Ordinal);

        // Without a tag the fault lies with the whole object, so the field is the root "$".
        var untagged = Assert.Throws<DataFormatException>(() => DataSerializer.Read<Shape>("""{"size": 2}""", "s.json"));
        Assert.Equal("$", untagged.Field);
        // TestNote is registered, but a Note is not a Shape, so a known tag alone is not enough.
        var unrelated = Assert.Throws<DataFormatException>(() => DataSerializer.Read<Shape>("""{"$type": "TestNote"}""", "s.json"));
        Assert.Equal("\"TestNote\"", unrelated.Value);
        // Square fits the request but is not registered, so even its full .NET type name must not
        // resolve.
        var fullName = Assert.Throws<DataFormatException>(() => DataSerializer.Read<Shape>("{\"$type\": \"" + typeof(Square).AssemblyQualifiedName + "\"}", "s.json"));
        Assert.Equal("$.$type", fullName.Field);
        // A tag that already belongs to one type cannot be given to another.
        Assert.Throws<ArgumentException>(() => DataTypes.Register<Square>("Circle"));
    }

    [Fact]
    public void WritingARecordThatContainsItselfIsAnErrorNotAStackOverflow()
    {
        using var host = new HeadlessHost();
        var asset = DataAsset.CreateInstance<LinkedAsset>();
        asset.head = new Link();
        // The link now points at itself, so following next would never end.
        asset.head.next = asset.head;
        Assert.Throws<InvalidOperationException>(() => DataSerializer.Write(asset));
        // Breaking the loop makes the same asset writable again, so the failed write must leave no
        // mark on it. Two links in a row are fine; only a link inside itself is refused.
        asset.head.next = new Link();
        Assert.Equal("{\"head\":{\"next\":{\"next\":null}}}", DataSerializer.Write(asset, indented: false));
    }
}
