using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Content;

namespace Velta.Game.Tests;

/// <summary>What a damaged text file costs the content that names texts: those texts, never the build.</summary>
public sealed class ContentTextDamageTests
{
    /// <summary>
    /// A new GUID gives every call its own root, so tests never read each other's texts. The
    /// returned path is the "content" directory itself, with the file at Localization/Texts.json
    /// below it.
    /// </summary>
    private static string Folder(string texts)
    {
        var root = Path.Combine(Path.GetTempPath(), "velta-texts-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "Localization"));
        File.WriteAllText(Path.Combine(root, "Localization", "Texts.json"), texts);
        return root;
    }

    [Fact]
    public void An_entry_whose_id_is_text_costs_that_text_only()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Folder("""
            {"data": [
              {"internalName": "txt_a", "id": 2000, "English": "A"},
              {"internalName": "txt_b", "id": "abc", "English": "B"},
              {"internalName": "txt_c", "id": 2002, "English": "C"}
            ]}
            """);

        Assert.Equal(2000, ContentTexts.IdOf("txt_a"));
        Assert.Equal(2002, ContentTexts.IdOf("txt_c"));
        Assert.Null(ContentTexts.IdOf("txt_b"));
        Assert.Equal(["content/Localization/Texts.json"], ContentTexts.DamagedFiles);

        // Content naming the lost text gets a stand-in showing its key, logged once however often it is named.
        var named = new ManagedEntryRef(2001, "txt_b");
        Assert.True(ContentTexts.HasOrStandsIn(named, ContentTexts.Has));
        Assert.True(ContentTexts.HasOrStandsIn(named, ContentTexts.Has));
        // Two lookups came before this, so a single entry proves that the second one did not log
        // again.
        var line = Assert.Single(host.Log!.Entries);
        Assert.Contains("'txt_b'", line.Message, StringComparison.Ordinal);
        Assert.Contains("content/Localization/Texts.json", line.Message, StringComparison.Ordinal);
        Assert.Equal("txt_b", ContentTexts.RefOf("txt_b").InternalName);
    }

    [Fact]
    public void With_intact_texts_a_missing_text_stays_missing()
    {
        using var host = new HeadlessHost();
        Resources.ContentRoot = Folder("""{"data": [{"internalName": "txt_a", "id": 2000, "English": "A"}]}""");

        Assert.Empty(ContentTexts.DamagedFiles);
        Assert.False(ContentTexts.HasOrStandsIn(new ManagedEntryRef(2999, "txt_typo"), ContentTexts.Has));
        Assert.False(ContentTexts.RefOf("txt_typo").IsValid);
        Assert.Empty(host.Log!.Entries);
    }
}
