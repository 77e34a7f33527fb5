/*
 * Checks the defaults, the lookup and the wrappers of UIGenerationSettings. The lookup test works
 * on process-wide state, the static instance and EntryManager's store, so it starts a host and
 * clears the instance before it adds an entry. The other two only build objects in memory and read
 * them back.
 */
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.Core.UI.Generated;
using Velta.Engine;

namespace Velta.UI.Tests;

public class UIGenerationSettingsTests
{
    [Fact]
    public void A_new_entry_has_a_tinted_blocker_white_colours_and_zero_sizes()
    {
        var s = new UIGenerationSettings();
        Assert.True(s.UseBackgroundInputeater);
        Assert.Equal(new Color(0f, 0f, 0f, 0.25f), s.InputEaterColor);
        Assert.Equal(Color.White, s.DefaultBackgroundColor);
        Assert.Equal(Color.White, s.DefaultButtonColor);
        Assert.Equal(Color.White, s.DefaultTextColor);
        Assert.Equal(System.Numerics.Vector2.Zero, s.DefaultDialogSize);
        Assert.Equal("", s.DefaultDialogAnimationName);
        Assert.Null(s.DefaultDialogTexture);
        Assert.Null(s.DefaultDialogAnimatorController);
    }

    [Fact]
    public void The_instance_is_looked_up_in_the_store_once_found_and_kept()
    {
        using var host = new HeadlessHost();
        // Drops whatever an earlier test may have left behind. The null read that follows also
        // shows that a failed lookup is not remembered, as the same property finds the entry once
        // it is added.
        UIGenerationSettings.instance = null;
        Assert.Null(UIGenerationSettings.instance);
        var entry = new UIGenerationSettings { id = 900701, internalName = "Dialogs" };
        EntryManager.instance.Add(entry);
        Assert.Same(entry, UIGenerationSettings.instance);
        EntryManager.instance.Add(new UIGenerationSettings { id = 900702, internalName = "Later" });
        Assert.Same(entry, UIGenerationSettings.Default);
    }

    [Fact]
    public void The_collection_wrapper_yields_its_nulls_untyped_and_skips_them_typed()
    {
        var a = new UIGenerationSettings { id = 1 };
        // Both enumerators read this one collection, so its null makes two items on the untyped
        // pass and one on the typed.
        var wrapper = new _UIGenerationSettings_CollectionWrapper { data = [a, null!] };
        var untyped = new List<object?>();
        foreach (var item in (System.Collections.IEnumerable)wrapper)
        {
            untyped.Add(item);
        }
        Assert.Equal([a, null], untyped);
        var typed = new List<UIGenerationSettings>();
        using (var e = wrapper.GetEnumerator<UIGenerationSettings>())
        {
            while (e.MoveNext())
            {
                typed.Add(e.Current);
            }
        }
        Assert.Equal([a], typed);
        Assert.Same(a, new _UIGenerationSettings_SingleWrapper { data = a }.GetData());
    }
}
