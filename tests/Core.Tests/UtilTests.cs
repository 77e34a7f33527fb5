/*
 * Checks the static Util helpers: number and text functions, rectangle anchors and transforms,
 * screen dpi, entry lookups, component searches and delayed calls. The plain functions are tested
 * with tables of input and expected output. Tests that need game objects, input, entries or time
 * first create a HeadlessHost, keep it until the test ends, and move frames on with Step or
 * RunSeconds. Expected rectangle values are worked out by hand from the parent's size, and
 * AssertNear absorbs the rounding.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Core.Tests;

public class UtilTests
{
    [Theory]
    [InlineData(5, 0, 3, 3)]
    [InlineData(-1, 0, 3, 0)]
    [InlineData(2, 0, 3, 2)]
    [InlineData(3, 0, 3, 3)]
    // Minimum above maximum: below min gives min, anything from min up gives max.
    [InlineData(2, 3, 1, 3)]
    [InlineData(4, 3, 1, 1)]
    [InlineData(3, 3, 1, 1)]
    public void Clamp_follows_the_ordering_rules(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, Util.Clamp(value, min, max));
        // The float overload gets the same rows, so the two must agree, also when the minimum is
        // above the maximum.
        Assert.Equal((float)expected, Util.Clamp((float)value, min, max));
    }

    /// <summary>
    /// Null and empty arrays both give 0 instead of throwing, so a caller can't tell them from an
    /// array whose result really is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7, 7, 1 }, 7, 1)]
    [InlineData(new[] { 4 }, 4, 4)]
    [InlineData(new int[0], 0, 0)]
    [InlineData(null, 0, 0)]
    public void Max_and_min_of_integers(int[]? values, int max, int min)
    {
        Assert.Equal(max, Util.Max(values));
        Assert.Equal(min, Util.Min(values));
    }

    [Fact]
    public void Min_and_max_of_floats_and_the_last_of_equals_wins()
    {
        Assert.Equal(-1f, Util.Min([2.5f, -1f, 4f]));
        Assert.Equal(4f, Util.Max([2.5f, -1f, 4f]));

        // The two entries of rank 5 compare as equal and differ only in Tag, which shows which of
        // them was picked. A search that replaced its candidate only on a strictly greater value
        // would return "first five".
        Ranked[] ranked = [new(1, "a"), new(5, "first five"), new(5, "last five"), new(0, "z")];
        Assert.Equal("last five", Util.Max(ranked).Tag);
        Ranked[] low = [new(0, "first zero"), new(3, "b"), new(0, "last zero")];
        Assert.Equal("last zero", Util.Min(low).Tag);
    }

    private readonly record struct Ranked(int Rank, string Tag) : IComparable<Ranked>
    {
        /// <summary>
        /// Only Rank counts for the order, whereas the equality of the record also includes Tag.
        /// Comparing Tag here as well would remove the ties the test depends on.
        /// </summary>
        public int CompareTo(Ranked other) => Rank.CompareTo(other.Rank);
    }

    /// <summary>
    /// An axis whose two anchors are equal keeps its size, and an axis stretched from 0 to 1 gets a
    /// size change of 0, which makes it as long as the parent. TopStretchX, for example, has x from
    /// 0 to 1 and y at 1, so 100 by 40 becomes 0 by 40.
    /// </summary>
    public static TheoryData<Util.AnchorPreset, Vector2, Vector2, Vector2> Presets => new()
    {
        // Preset, anchor min, anchor max, size change of a 100 × 40 rectangle with point anchors.
        { Util.AnchorPreset.TopLeft, new(0f, 1f), new(0f, 1f), new(100f, 40f) },
        { Util.AnchorPreset.TopMiddle, new(0.5f, 1f), new(0.5f, 1f), new(100f, 40f) },
        { Util.AnchorPreset.TopRight, new(1f, 1f), new(1f, 1f), new(100f, 40f) },
        { Util.AnchorPreset.MiddleLeft, new(0f, 0.5f), new(0f, 0.5f), new(100f, 40f) },
        { Util.AnchorPreset.MiddleCenter, new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 40f) },
        { Util.AnchorPreset.MiddleRight, new(1f, 0.5f), new(1f, 0.5f), new(100f, 40f) },
        { Util.AnchorPreset.BottomLeft, new(0f, 0f), new(0f, 0f), new(100f, 40f) },
        { Util.AnchorPreset.BottomMiddle, new(0.5f, 0f), new(0.5f, 0f), new(100f, 40f) },
        { Util.AnchorPreset.BottomRight, new(1f, 0f), new(1f, 0f), new(100f, 40f) },
        { Util.AnchorPreset.TopStretchX, new(0f, 1f), new(1f, 1f), new(0f, 40f) },
        { Util.AnchorPreset.BottomStretchX, new(0f, 0f), new(1f, 0f), new(0f, 40f) },
        { Util.AnchorPreset.MiddleStretchX, new(0f, 0.5f), new(1f, 0.5f), new(0f, 40f) },
        { Util.AnchorPreset.LeftStretchY, new(0f, 0f), new(0f, 1f), new(100f, 0f) },
        { Util.AnchorPreset.RightStretchY, new(1f, 0f), new(1f, 1f), new(100f, 0f) },
        { Util.AnchorPreset.MiddleStretchY, new(0.5f, 0f), new(0.5f, 1f), new(100f, 0f) },
        { Util.AnchorPreset.FullStretchXY, new(0f, 0f), new(1f, 1f), new(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void ResetAnchors_sets_the_preset_and_resets_the_placement(Util.AnchorPreset preset, Vector2 min, Vector2 max, Vector2 sizeDelta)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200f, 100f);
        var rect = new GameObject("Child").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100f, 40f);
        // Position, scale, rotation and depth all start away from their reset values, so a step
        // that ResetAnchors left out would show up below.
        rect.AnchoredPosition = new Vector2(30f, -12f);
        rect.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        rect.Transform.LocalPosition = rect.Transform.LocalPosition with { Z = 5f };
        // The pivot is the one value that must survive: it is set to the top left here and
        // expected unchanged at the end.
        rect.Pivot = new Vector2(0f, 1f);

        // The child has no parent yet; the call attaches it as well as setting the anchors.
        Util.ResetAnchors(rect, parent.Transform, preset);

        Assert.Same(parent.Transform, rect.Transform.Parent);
        Assert.Equal(min, rect.AnchorMin);
        Assert.Equal(max, rect.AnchorMax);
        Assert.Equal(sizeDelta, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rect.Transform.LocalEulerAngles);
        Assert.Equal(0f, rect.Transform.LocalPosition.Z);
        Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
    }

    /// <summary>
    /// There is nothing to assert: the test passes when the call returns without throwing.
    /// </summary>
    [Fact]
    public void ResetAnchors_of_no_rectangle_does_nothing() => Util.ResetAnchors(null, null, Util.AnchorPreset.FullStretchXY);

    [Fact]
    public void BakeAnchors_keeps_the_rectangle_where_it_is_as_anchors()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200f, 100f);
        var rect = new GameObject("Child").AddComponent<RectTransform>();
        rect.Transform.SetParent(parent.Transform, false);
        rect.SizeDelta = new Vector2(50f, 30f);
        rect.AnchoredPosition = new Vector2(10f, 20f);
        // The corners have to be taken before baking, since the call rewrites the anchors, size
        // and position they follow from.
        Span<Vector3> before = stackalloc Vector3[4];
        rect.GetWorldCorners(before);

        Util.BakeAnchors(rect, true, true);

        // In x the centre lies at 100 + 10 = 110 of 200, so the edges are 85 and 135, or 0.425 and
        // 0.675. In y it lies at 50 + 20 = 70 of 100, so the edges are 55 and 85, or 0.55 and
        // 0.85.
        AssertNear(new Vector2(0.425f, 0.55f), rect.AnchorMin);
        AssertNear(new Vector2(0.675f, 0.85f), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Span<Vector3> after = stackalloc Vector3[4];
        rect.GetWorldCorners(after);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(before[i], after[i]) < 1e-3f, $"corner {i} moved from {before[i]} to {after[i]}");
        }
    }

    [Fact]
    public void BakeAnchors_of_one_axis_leaves_the_other()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(200f, 100f);
        var rect = new GameObject("Child").AddComponent<RectTransform>();
        rect.Transform.SetParent(parent.Transform, false);
        rect.SizeDelta = new Vector2(50f, 30f);
        rect.AnchoredPosition = new Vector2(10f, 20f);
        // A different scale on each axis shows which ones the bake resets.
        rect.Transform.LocalScale = new Vector3(3f, 2f, 4f);

        Util.BakeAnchors(rect, true, false);

        // The x anchors match those of an unscaled child: the width of 50 counts, not 50 times the
        // scale of 3. The y anchors stay at 0.5 because that axis was not asked for.
        AssertNear(new Vector2(0.425f, 0.5f), rect.AnchorMin);
        AssertNear(new Vector2(0.675f, 0.5f), rect.AnchorMax);
        Assert.Equal(new Vector2(0f, 30f), rect.SizeDelta);
        Assert.Equal(new Vector2(0f, 20f), rect.AnchoredPosition);
        // The baked x axis returns to scale 1, and so does z. The y axis keeps its 2, just as it
        // keeps its size of 30 and its position of 20.
        Assert.Equal(new Vector3(1f, 2f, 1f), rect.Transform.LocalScale);

        // Without a parent rectangle nothing happens.
        var loose = new GameObject("Loose").AddComponent<RectTransform>();
        loose.SizeDelta = new Vector2(10f, 10f);
        Util.BakeAnchors(loose, true, true);
        Assert.Equal(new Vector2(10f, 10f), loose.SizeDelta);
    }

    [Fact]
    public void BakeAnchors_Recursive_bakes_children_before_their_parent()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<RectTransform>();
        canvas.SizeDelta = new Vector2(400f, 200f);
        var panel = new GameObject("Panel").AddComponent<RectTransform>();
        panel.Transform.SetParent(canvas.Transform, false);
        panel.SizeDelta = new Vector2(200f, 100f);
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.Transform.SetParent(panel.Transform, false);
        label.SizeDelta = new Vector2(100f, 50f);
        // An inactive child must be baked too, so the walk can't be limited to active objects.
        label.GameObject.SetActive(false);

        Util.BakeAnchors_Recursive(panel, true, true);

        // The label was baked against the panel's 200 × 100 before the panel itself was stretched.
        AssertNear(new Vector2(0.25f, 0.25f), label.AnchorMin);
        AssertNear(new Vector2(0.75f, 0.75f), label.AnchorMax);
        // The panel is 200 wide in the middle of a 400 wide canvas, so its edges are at 100 and
        // 300, or 0.25 and 0.75. Half of the canvas is 200 by 100 again, which is why Size is
        // unchanged below.
        AssertNear(new Vector2(0.25f, 0.25f), panel.AnchorMin);
        Assert.Equal(new Vector2(200f, 100f), panel.Size);
        Util.BakeAnchors_Recursive(null, true, true);
    }

    [Fact]
    public void Reset_transforms_and_the_screen_centre_of_a_rectangle()
    {
        using var host = new HeadlessHost();
        var plain = new GameObject("Plain").Transform;
        plain.LocalPosition = new Vector3(1f, 2f, 3f);
        plain.LocalScale = new Vector3(2f, 2f, 2f);
        plain.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        Util.ResetTransform(plain);
        Assert.Equal(Vector3.Zero, plain.LocalPosition);
        Assert.Equal(Vector3.One, plain.LocalScale);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The canvas may already have brought a RectTransform with it, so one is added only when
        // none is found.
        var root = canvas.GetComponent<RectTransform>() ?? canvas.GameObject.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(400f, 200f);
        // With a size of 400 by 200, this position puts the lower left corner at the world origin,
        // so world and screen coordinates coincide.
        root.Transform.LocalPosition = new Vector3(200f, 100f, 0f);
        var rect = new GameObject("Box").AddComponent<RectTransform>();
        rect.Transform.SetParent(root.Transform, false);
        rect.SizeDelta = new Vector2(40f, 20f);
        rect.AnchoredPosition = new Vector2(30f, 10f);
        rect.Transform.LocalPosition = rect.Transform.LocalPosition with { Z = 7f };

        // The root's centre (200, 100) plus the child's offset (30, 10) gives (230, 110).
        AssertNear(new Vector2(230f, 110f), Util.GetRectTransformCenterOnScreen(rect, null));
        Assert.Equal(Vector2.Zero, Util.GetRectTransformCenterOnScreen(null, null));

        // For a rectangle the reset also clears the anchored position, so its centre falls back
        // onto the root's centre at (200, 100).
        Util.ResetTransform(rect);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(0f, rect.Transform.LocalPosition.Z);
        AssertNear(new Vector2(200f, 100f), Util.GetRectTransformCenterOnScreen(rect, null));
    }

    [Fact]
    public void SetNavigationMode_sets_the_mode_and_logs_a_failure()
    {
        using var host = new HeadlessHost();
        var button = new GameObject("Button").AddComponent<Button>();
        Util.SetNavigationMode(button, Navigation.NavigationMode.None);
        Assert.Equal(Navigation.NavigationMode.None, button.Navigation.Mode);

        // The null button causes a failure that is logged and not thrown. Only the start of the
        // message is compared, because the text after it depends on the failure.
        Util.SetNavigationMode(null, Navigation.NavigationMode.None);
        Assert.Contains(host.Log!.Entries, e => e.Message.StartsWith("Failure to set button navigation mode: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Anchors come from divisions, and values such as 0.425 have no exact float form, so an exact
    /// comparison could fail on rounding alone.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rectangle runs from -1 to 1 around the origin. A point outside is scaled back along its
    /// ray: (-4, -2) is divided by 4 and gives (-1, -0.5). A point inside stays unless forced, when
    /// (0.5, 0.25) is doubled to (1, 0.5). The centre has no direction, so even the forced case
    /// returns it unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false, 1f, 0f)]
    [InlineData(0f, 10f, false, 0f, 1f)]
    [InlineData(-4f, -2f, false, -1f, -0.5f)]
    [InlineData(0.5f, 0.25f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.25f, true, 1f, 0.5f)]
    // The far edges are outside: x and y must stay below the maximum.
    [InlineData(1f, 0f, false, 1f, 0f)]
    [InlineData(0f, 0f, true, 0f, 0f)]
    public void ClampRayToRect_leaves_along_the_ray_from_the_centre(float x, float y, bool force, float ex, float ey)
    {
        var result = Util.ClampRayToRect(new Vector2(x, y), Rect.MinMax(-1f, -1f, 1f, 1f), force);
        AssertNear(new Vector2(ex, ey), result);
    }

    [Fact]
    public void Dpi_falls_back_by_device_kind_and_follows_the_width_it_was_captured_at()
    {
        using var host = new HeadlessHost();
        // A reported dpi of 0 means unknown, and the fallback is 72 here and 100 on a mobile
        // platform. The platform swap shows at once, while input changes are followed by a Step
        // before they are read.
        host.Input.Dpi = 0f;
        host.Step();
        Assert.Equal(72f, Util.dpi);
        Platform.Current = new FakePlatform(SystemLanguage.English, mobile: true);
        Assert.Equal(100f, Util.dpi);
        // No width is remembered as long as no real dpi has been reported.
        Assert.Equal(0, Util.originalWidth);

        host.Input.Dpi = 96f;
        host.Input.Resize(1280, 720);
        host.Step();
        Assert.Equal(96f, Util.dpi);
        Assert.Equal(1280, Util.originalWidth);

        // Same reported dpi at half the width: the desktop kept its dpi while the window shrank.
        Util.SetResolutionSafe(640, 360, false);
        host.Step();
        // The dpi is scaled by the current width over the captured one: 96 × 640 / 1280 = 48.
        Assert.Equal(48f, Util.dpi);

        // A changed report is taken as it is.
        host.Input.Dpi = 120f;
        host.Step();
        // The width is still 640, yet 120 is not halved, because a new report starts again from
        // the present width.
        Assert.Equal(120f, Util.dpi);
    }

    [Fact]
    public void Dpi_override_setting_counts_as_the_reported_value()
    {
        using var host = new HeadlessHost();
        // With nothing reported by the device, 110 can only come from the override and not from a
        // fallback.
        host.Input.Dpi = 0f;
        Screen.DpiOverride = 110f;
        host.Step();
        Assert.Equal(110f, Util.dpi);
    }

    [Theory]
    [InlineData("/", "", "", "", "05/03/2024", "03/05/2024")]
    [InlineData(" ", "d", "m", "y", "05d 03m 2024y", "03m 05d 2024y")]
    public void Dates_in_day_and_month_order(string separator, string day, string month, string year, string dmy, string mdy)
    {
        // Day and month differ, so swapping them is visible, and both are below ten, which shows
        // the leading zero. Each suffix follows its number directly, and the separator stands
        // between the parts.
        var date = new DateTime(2024, 3, 5);
        Assert.Equal(dmy, Util.ToHumanReadable_DMY(date, separator, day, month, year));
        Assert.Equal(mdy, Util.ToHumanReadable_MDY(date, separator, day, month, year));
    }

    /// <summary>
    /// An empty search text gives false here, although string.Contains would give true for it. Null
    /// on either side also gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", "", false)]
    [InlineData("", "a", false)]
    [InlineData(null, "a", false)]
    [InlineData("abc", null, false)]
    [InlineData("abc", "B", true)]
    public void Contains_is_false_for_missing_texts(string? text, string? value, bool expected) =>
        Assert.Equal(expected, Util.Contains(text, value, StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void Text_helpers()
    {
        // The separator follows each element, the last one included, so callers get a trailing ",
        // ".
        Assert.Equal("1, 2, 3, ", Util.FormatArrayForOutput([1, 2, 3], ", "));
        Assert.Equal("", Util.FormatArrayForOutput(Array.Empty<int>(), ", "));
        Assert.Equal("123", Util.ToCharString([1, 2, 3]));
        Assert.Equal("", Util.ToCharString(null));
    }

    /// <summary>
    /// Case is ignored, and a name that matches no language gives Unknown instead of an exception.
    /// Unknown can thus be either a real match or a miss.
    /// </summary>
    [Theory]
    [InlineData("german", SystemLanguage.German)]
    [InlineData("CHINESESIMPLIFIED", SystemLanguage.ChineseSimplified)]
    [InlineData("Unknown", SystemLanguage.Unknown)]
    [InlineData("Klingon", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Language_by_name(string name, SystemLanguage expected) =>
        Assert.Equal(expected, Util.GetSystemLanguageFromName(name));

    [Fact]
    public void As_an_entry_reference_gives_null_for_no_id_missing_entries_and_other_types()
    {
        using var host = new HeadlessHost();
        var text = Texts.Entry(2001, "Begin");
        Assert.Null(Util.As<LocalizedStringEntry>(new ManagedEntryRef(0, "txt_dialog_begin")));
        // Id 0 is answered without touching the entry manager. This has to be checked before
        // entries are added, while the manager is still uninitialized.
        Assert.False(EntryManager.IsInitialized);
        Assert.Null(Util.As<Texture2D>(new AssetManagerRef("")));
        Store.Add(text, new OtherEntry { id = 2002 });

        Assert.Same(text, Util.As<LocalizedStringEntry>(new ManagedEntryRef(2001, null)));
        // Entry 2002 exists but has another type, and 2999 does not exist at all. Both give null,
        // so the caller can't tell the two cases apart.
        Assert.Null(Util.As<LocalizedStringEntry>(new ManagedEntryRef(2002, null)));
        Assert.Null(Util.As<LocalizedStringEntry>(new ManagedEntryRef(2999, null)));
    }

    [Fact]
    public void As_a_sequence_of_entry_references_is_lazy_and_fails_at_a_missing_entry()
    {
        using var host = new HeadlessHost();
        var text = Texts.Entry(2001, "Begin");
        Store.Add(text);
        // The cast selects the overload for sequences, since a bare null would not say which one
        // is meant.
        Assert.Null(Util.As<LocalizedStringEntry>((IEnumerable<ManagedEntryRef>?)null));

        // The call succeeds although the second reference has no entry, because nothing is looked
        // up until the sequence is walked. The first item still arrives, and the second MoveNext
        // throws, where a single reference would give null.
        var walk = Util.As<LocalizedStringEntry>([new ManagedEntryRef(2001, null), new ManagedEntryRef(2999, "txt_gone")])!;
        using var e = walk.GetEnumerator();

        Assert.True(e.MoveNext());
        Assert.Same(text, e.Current);
        var missing = Assert.Throws<ManagedEntryNotFoundException>(() => e.MoveNext());
        Assert.Contains("ManagedEntryRef(2999, \"txt_gone\")", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Exists only to be an entry that is not a LocalizedStringEntry.
    /// </summary>
    private sealed class OtherEntry : ManagedEntry;

    [Fact]
    public void Component_helpers_find_or_add_and_walk_the_ancestors()
    {
        // The tree is Root with the children Panel and Sibling, and Button below Panel. At first
        // only Sibling and Button carry a Marker.
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var sibling = new GameObject("Sibling");
        sibling.Transform.SetParent(root.Transform);
        var button = new GameObject("Button");
        button.Transform.SetParent(panel.Transform);
        var marker = sibling.AddComponent<Marker>();
        var own = button.AddComponent<Marker>();

        Assert.Same(own, Util.GetOrAddComponent<Marker>(button));
        var added = Util.GetOrAddComponent<Marker>(panel.Transform);
        Assert.NotNull(added);
        Assert.Null(Util.GetOrAddComponent<Marker>((GameObject?)null));

        // The object itself is skipped; its parent's own component comes first.
        Assert.Same(added, Util.GetComponentInParents<Marker>(button, false));
        // The component has to be gone at once, because the next line searches again without a
        // frame in between.
        EngineObject.DestroyImmediate(added);
        // Without neighbours only Panel and Root are looked at, and neither has a Marker now. The
        // one on Sibling is found only when the children of the ancestors are included.
        Assert.Null(Util.GetComponentInParents<Marker>(button, false));
        Assert.Same(marker, Util.GetComponentInParents<Marker>(panel, true));
        // Neighbour children include the object on the path itself.
        Assert.Same(own, Util.GetComponentInParents<Marker>(button, true));
        // The order goes from near to far: the children of Panel give Button's own marker, then
        // the children of Root give the one on Sibling.
        Assert.Equal([own, marker], Util.GetComponentsInParents<Marker>(button, true, false)!);
        // Root has no parent, so nothing is found. The last argument decides whether that is
        // returned as null or as an empty result.
        Assert.Null(Util.GetComponentsInParents<Marker>(root, true, true));
        Assert.Empty(Util.GetComponentsInParents<Marker>(root, true, false)!);

        Assert.Equal("/Root/Panel/Button", Util.GetSceneObjectPath(button));
        Assert.Equal("Root/Panel/Button", Util.GetNameWithFullHierarchy(button));
    }

    /// <summary>
    /// An empty component that serves as the thing to search for and, in the next test, as the
    /// runner of routines.
    /// </summary>
    private sealed class Marker : Behaviour;

    [Fact]
    public void Delayed_calls_wait_game_time()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("Runner").AddComponent<Marker>();
        var calls = new List<string>();
        runner.StartRoutine(Util.ExecuteAfterDelay(0.5f, () => calls.Add("delay")));
        // Delays in a sequence add up, and an entry without an action only waits. "one" is due at
        // 0.2 seconds, the silent entry at 0.4 and "three" at 0.6, while the separate "delay"
        // falls between them at 0.5. The checks at 0.3, 0.55 and 0.75 seconds keep some distance
        // from these times, so frame length does not matter much.
        runner.StartRoutine(Util.ExecuteInSequence([new(0.2f, () => calls.Add("one")), new(0.2f, null), new(0.2f, () => calls.Add("three"))]));

        host.RunSeconds(0.3f);
        Assert.Equal(["one"], calls);
        host.RunSeconds(0.25f);
        Assert.Equal(["one", "delay"], calls);
        host.RunSeconds(0.2f);
        Assert.Equal(["one", "delay", "three"], calls);
    }
}
