/*
 * Sends one holder of five key tuples and an asset reference through DataSerializer.Write and
 * Read, then compares every field and the text itself. A second, unindented write pins the order
 * in which tuple items appear.
 */
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Foundation.Tests;

/// <summary>Tuple keys and editor asset references live in authored data, so the data serializer must keep them.</summary>
public class StoredValueTests
{
    [Serializable]
    public sealed class Holder
    {
        public KeyTuple<int> One;
        public KeyTuple<int, string?> Two;
        public KeyTuple<int, int, int> Three;
        public KeyTuple<int, string?, float, bool> Four;
        public KeyTuple<int, int, int, int, string?> Five;
        public EditorAssetRef Asset;
    }

    [Fact]
    public void Tuple_keys_and_editor_asset_refs_survive_a_write_and_read()
    {
        // The values include a negative number, a null string in the middle of a tuple and a
        // string in the last of five items.
        var before = new Holder
        {
            One = KeyTuple.Create(7),
            Two = KeyTuple.Create<int, string?>(-1, "door"),
            Three = KeyTuple.Create(1, 2, 3),
            Four = KeyTuple.Create<int, string?, float, bool>(4, null, 0.5f, true),
            Five = KeyTuple.Create<int, int, int, int, string?>(1, 2, 3, 4, "five"),
            Asset = new EditorAssetRef { uuid = "0a1b", type = "Texture" },
        };

        var json = DataSerializer.Write(before);
        var after = DataSerializer.Read<Holder>(json, "holder.json");

        // Only the five-item tuple has this name, so finding it shows that the widest tuple was
        // written item by item.
        Assert.Contains("\"Item5\"", json, StringComparison.Ordinal);
        Assert.Contains("\"uuid\"", json, StringComparison.Ordinal);
        Assert.Equal(before.One, after.One);
        Assert.Equal(before.Two, after.Two);
        Assert.Equal(before.Three, after.Three);
        Assert.Equal(before.Four, after.Four);
        Assert.Equal(before.Five, after.Five);
        Assert.Equal(before.Asset, after.Asset);
        // Writing the value read back must give the same text, so a loss that the tuples' own
        // equality overlooks still shows up.
        Assert.Equal(json, DataSerializer.Write(after));
    }

    [Fact]
    public void Stored_tuple_items_keep_their_declared_order()
    {
        var json = DataSerializer.Write(new Holder { Three = KeyTuple.Create(1, 2, 3) }, indented: false);
        Assert.Contains("\"Three\":{\"Item1\":1,\"Item2\":2,\"Item3\":3}", json, StringComparison.Ordinal);
        // Asset is left unset here, yet it is written as an object with two explicit nulls and is
        // not omitted.
        Assert.Contains("\"Asset\":{\"uuid\":null,\"type\":null}", json, StringComparison.Ordinal);
    }
}
