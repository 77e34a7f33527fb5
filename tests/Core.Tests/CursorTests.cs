/*
 * Checks how the pointer's image, hotspot and shape follow CursorSettings.Target, and how
 * FocusHandler follows the engine's focus. Tests start a HeadlessHost, mostly register a cursor
 * asset through Author, then set Target and read the static Cursor state. The host comes first and
 * is disposed at the end of the test, since cursor, resources and singletons are reached through
 * static members. CursorContentTests runs the same path without Author, so it judges the settings
 * found in the content itself.
 */
using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;
using Kind = Olvane.Core.CursorSettingsStorage.TargetType;

namespace Velta.Core.Tests;

public class CursorTests
{
    /// <summary>
    /// Shared by the tests and compared by identity or by name, so no pixels need to be drawn.
    /// </summary>
    private static readonly Texture2D s_hand = new(16, 16, "hand");
    private static readonly Texture2D s_idle = new(16, 16, "idle");

    /// <summary>Serves an authored cursor asset with the given settings at its resource path.</summary>
    private static void Author(params CursorSettingsStorage.CursorSetting[] settings) =>
        Resources.RegisterBuilder(CursorSettingsStorage.ResourcePathName, () =>
        {
            var asset = DataAsset.CreateInstance<CursorSettingsStorage>();
            asset.settings = settings;
            return asset;
        });

    /// <summary>
    /// One number serves both axes: hotspot 3 becomes (3, 3). A null image is allowed.
    /// </summary>
    private static CursorSettingsStorage.CursorSetting Setting(Kind kind, Texture2D? image, float hotspot = 0f) =>
        new() { targetType = kind, cursorTexture = image, hotspot = new Vector2(hotspot, hotspot) };

    [Fact]
    public void Moving_straight_from_one_button_to_another_keeps_the_button_cursor()
    {
        using var host = new HeadlessHost();
        Author(Setting(Kind.Button, s_hand, 3f));
        var a = new GameObject("A").AddComponent<Button>();
        var b = new GameObject("B").AddComponent<Button>();
        var cursor = CursorSettings.instance;

        cursor.Target = a;
        Assert.Same(s_hand, Cursor.Image);
        Assert.Equal(new Vector2(3f, 3f), Cursor.Hotspot);
        Assert.Equal(CursorShape.PointingHand, Cursor.Shape);

        // B enters before A leaves; A's exit clears a target that is no longer its own.
        cursor.Target = b;
        // Target is already b, so the condition is false and the null assignment is skipped.
        // Clearing without this check would drop B's pointing hand while the pointer is still over
        // B.
        if (cursor.Target == a)
        {
            cursor.Target = null;
        }
        Assert.Same(b, cursor.Target);
        Assert.Equal(CursorShape.PointingHand, Cursor.Shape);
    }

    /// <summary>
    /// The shape is Default in both rows because it follows the kind of target; the authored None
    /// setting changes only the image.
    /// </summary>
    [Theory]
    [InlineData(false, CursorShape.Default, null)]
    [InlineData(true, CursorShape.Default, "idle")]
    public void Leaving_for_empty_space_shows_the_None_setting_or_the_default(bool authorNone, CursorShape shape, string? image)
    {
        using var host = new HeadlessHost();
        if (authorNone)
        {
            Author(Setting(Kind.Button, s_hand), Setting(Kind.None, s_idle));
        }
        else
        {
            Author(Setting(Kind.Button, s_hand));
        }
        var button = new GameObject("A").AddComponent<Button>();
        var cursor = CursorSettings.instance;
        cursor.Target = button;

        cursor.Target = null;

        Assert.Equal(shape, Cursor.Shape);
        Assert.Equal(image, Cursor.Image?.Name);
    }

    [Fact]
    public void Kinds_follow_the_toolkit_type_and_a_later_setting_of_a_kind_wins()
    {
        using var host = new HeadlessHost();
        // Two settings share the kind TextInput. The hand comes second, so it must be the image
        // shown, while the IBeam shape still comes from the kind.
        Author(Setting(Kind.TextInput, s_idle), Setting(Kind.TextInput, s_hand));
        var field = new GameObject("Name").AddComponent<InputField>();
        var image = new GameObject("Picture").AddComponent<Image>();
        var cursor = CursorSettings.instance;

        cursor.Target = field;
        Assert.Same(s_hand, Cursor.Image);
        Assert.Equal(CursorShape.IBeam, Cursor.Shape);

        // An Image component has no setting here, so the field's hand image must be removed rather
        // than left behind.
        cursor.Target = image;
        Assert.Null(Cursor.Image);
        Assert.Equal(CursorShape.Default, Cursor.Shape);

        Assert.Equal(Kind.Button, CursorSettings.KindOf(new GameObject("B").AddComponent<Button>()));
        Assert.Equal(Kind.None, CursorSettings.KindOf(null));
    }

    [Fact]
    public void Setting_the_same_target_again_or_a_destroyed_one_changes_nothing()
    {
        using var host = new HeadlessHost();
        Author(Setting(Kind.Button, s_hand));
        var button = new GameObject("A").AddComponent<Button>();
        var cursor = CursorSettings.instance;
        cursor.Target = button;
        // Stand-in for another owner of the pointer: a repeated set must not re-apply the image.
        Cursor.SetCursor(null, Vector2.Zero, CursorShape.Crosshair);

        cursor.Target = button;
        Assert.Equal(CursorShape.Crosshair, Cursor.Shape);

        var gone = new GameObject("Gone").AddComponent<Button>();
        // Target is set to null before the destroyed button is assigned, so the shape starts from
        // Default. A live button would turn it into PointingHand; staying at Default shows that
        // the destroyed one counts as no target.
        EngineObject.DestroyImmediate(gone);
        cursor.Target = null;
        cursor.Target = gone;
        Assert.Equal(CursorShape.Default, Cursor.Shape);
    }

    [Fact]
    public void Without_an_authored_asset_every_target_keeps_the_default_cursor()
    {
        using var host = new HeadlessHost();
        // Points the content root at a folder name made unique by the process id, so that the
        // shipped cursor asset is not picked up.
        Resources.ContentRoot = Path.Combine(Path.GetTempPath(), "velta-no-content-" + Environment.ProcessId);
        var cursor = CursorSettings.instance;
        cursor.Target = new GameObject("A").AddComponent<Button>();
        Assert.Equal(CursorShape.Default, Cursor.Shape);
        Assert.Null(Cursor.Image);
        // The storage singleton still exists without an asset; its settings array is null, and the
        // target change above has to cope with that.
        Assert.Null(CursorSettingsStorage.instance.settings);
    }

    [Fact]
    public void Focus_starts_true_and_follows_the_engine()
    {
        using var host = new HeadlessHost();
        var focus = FocusHandler.instance;
        Assert.True(focus.Focused);
        // A step with no notification must leave the initial value alone. Below, each notification
        // is followed by a step before the value is read.
        host.Step();
        Assert.True(focus.Focused);

        World.NotifyFocus(false);
        host.Step();
        Assert.False(focus.Focused);
        World.NotifyFocus(true);
        host.Step();
        Assert.True(focus.Focused);
    }
}

/// <summary>
/// Guards the shipped cursor content: the shapes must come out right and loading must log no error,
/// so a damaged asset hidden behind default behaviour is still noticed.
/// </summary>
public class CursorContentTests
{
    [Fact]
    public void Shipped_settings_show_the_hand_over_buttons_and_the_beam_over_text_inputs()
    {
        using var host = new HeadlessHost();
        var cursor = CursorSettings.instance;

        cursor.Target = new GameObject("Play").AddComponent<Button>();
        Assert.Equal(CursorShape.PointingHand, Cursor.Shape);
        cursor.Target = new GameObject("Name").AddComponent<InputField>();
        Assert.Equal(CursorShape.IBeam, Cursor.Shape);
        cursor.Target = null;
        Assert.Equal(CursorShape.Default, Cursor.Shape);
        Assert.DoesNotContain(host.Log!.Entries, e => e.Level == LogLevel.Error);
    }
}
