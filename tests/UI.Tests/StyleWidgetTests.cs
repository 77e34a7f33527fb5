/*
 * Checks the style assets for buttons, images and toggles, and UIMeshGraphic, which draws a mesh
 * inside a UI rectangle. The widget tests share one pattern: create the widget asleep, assign its
 * style, then wake it, so the style is in place when the widget first runs. DidStyleChange then
 * tells whether the widget still matches its style. The mesh tests call GetMesh and compare single
 * vertices with hand-computed positions. The last test loads styles from JSON files and follows
 * their sprites into the widgets and back into text.
 */
using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class StyleWidgetTests
{
    /// <summary>
    /// Both tint kinds map to ColorTint, since they differ only in which colour record is used. The
    /// last row casts 7 to the enum to show that an unexpected value gives None instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(UIButtonStyle.UIButtonTransition.None, Selectable.TransitionMode.None)]
    [InlineData(UIButtonStyle.UIButtonTransition.ColorTint, Selectable.TransitionMode.ColorTint)]
    [InlineData(UIButtonStyle.UIButtonTransition.ColorTintCustom, Selectable.TransitionMode.ColorTint)]
    [InlineData(UIButtonStyle.UIButtonTransition.SpriteSwap, Selectable.TransitionMode.SpriteSwap)]
    [InlineData(UIButtonStyle.UIButtonTransition.Animation, Selectable.TransitionMode.Animation)]
    [InlineData((UIButtonStyle.UIButtonTransition)7, Selectable.TransitionMode.None)]
    public void Button_transitions_map_to_the_canvas_kinds(UIButtonStyle.UIButtonTransition from, Selectable.TransitionMode to) =>
        Assert.Equal(to, UIButtonStyle.ConvertTransition(from));

    [Fact]
    public void The_colour_record_follows_the_transition_and_missing_colours_are_white()
    {
        using var host = new HeadlessHost();
        var style = DataAsset.CreateInstance<UIButtonStyle>();
        style.TransitionColorCustom._hover = Color.Red;
        style.TransitionColors._normal = WidgetFixture.Colour(0, 0, 1);
        style.transition = UIButtonStyle.UIButtonTransition.ColorTint;
        // TransitionColor is a choice between two records, not a copy, so it returns the very
        // object that belongs to the current transition.
        Assert.Same(style.TransitionColors, style.TransitionColor);

        var block = style.TransitionColor.GetColorBlock();
        // Only the normal colour was set on this record. The unset hover colour comes out white,
        // while the selected colour comes out fully transparent black.
        Assert.Equal(Color.Blue, block.NormalColor);
        Assert.Equal(Color.White, block.HighlightedColor);
        Assert.Equal(new Color(0, 0, 0, 0), block.SelectedColor);

        style.transition = UIButtonStyle.UIButtonTransition.ColorTintCustom;
        Assert.Same(style.TransitionColorCustom, style.TransitionColor);
        Assert.Equal(Color.Red, style.TransitionColor.GetColorBlock().HighlightedColor);
    }

    [Fact]
    public void A_trigger_record_hands_out_one_trigger_set_with_its_current_names()
    {
        var record = new UITransitionTriggers { hover = "Glow" };
        var first = record.GetAnimationTriggers();
        // The name changes after the first call. The record keeps one trigger object and refreshes
        // its names on each call, so "Push" also shows through the earlier reference.
        record.active = "Push";
        var second = record.GetAnimationTriggers();
        Assert.Same(first, second);
        Assert.Equal(("Glow", "Push", "Selected"), (second.HighlightedTrigger, second.PressedTrigger, second.SelectedTrigger));
    }

    [Fact]
    public void A_new_image_style_switches_a_simple_image_to_sliced_with_its_centre_filled()
    {
        using var host = new HeadlessHost();
        var image = WidgetFixture.Sleeping<UIImage>("Image");
        // Both values are set to the opposite of what the default style wants, so the assertions
        // prove that waking applied the style.
        image.Type = Image.ImageType.Simple;
        image.FillCenter = false;
        image.customImageStyle = DataAsset.CreateInstance<UIImageStyle>();
        WidgetFixture.Wake(image);
        Assert.True(image.IsTypeSliced());
        Assert.True(image.FillCenter);
        Assert.Equal(Color.White, image.Color);
        Assert.False(image.DidStyleChange());
    }

    [Fact]
    public void A_filled_style_takes_the_origin_from_the_record_of_its_fill_method()
    {
        using var host = new HeadlessHost();
        var style = DataAsset.CreateInstance<UIImageStyle>();
        style.fillType = Image.ImageType.Filled;
        style.filledTypeData.fillMethod = Image.FillMethod.Vertical;
        style.filledTypeData.fillAmount = 0.25f;
        // Two origin records are filled in, but the fill method is Vertical, so only Top may reach
        // the image. Left belongs to the radial record and must be ignored.
        style.filledVertTypeData.origin = Image.OriginVertical.Top;
        style.filledRad360TypeData.origin = Image.Origin360.Left;
        var image = WidgetFixture.Sleeping<UIImage>("Image");
        image.customImageStyle = style;
        WidgetFixture.Wake(image);

        Assert.Equal((Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.25f), (image.Method, image.FillOrigin, image.FillAmount));
        Assert.True(style.IsTypeFilledVert());
        Assert.False(image.DidStyleChange());
        // Any drift from the style counts as a change, including the origin alone.
        image.FillOrigin = (int)Image.OriginVertical.Bottom;
        Assert.True(image.DidStyleChange());
    }

    [Fact]
    public void A_styled_toggle_keeps_the_users_choice_but_not_other_changes()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        var style = DataAsset.CreateInstance<UIToggleStyle>();
        style.isOn = true;
        style.toggleTransition = Toggle.ToggleTransition.None;
        // Created inactive so that the style can be assigned before the toggle wakes.
        var rt = WidgetFixture.Rect("Toggle", canvas, 10, 10, 40, 40, active: false);
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<UIToggle>();
        toggle.customToggleStyle = style;
        WidgetFixture.Wake(toggle);
        Assert.True(toggle.IsOn);
        Assert.False(toggle.DidStyleChange());

        WidgetFixture.Click(host, new Vector2(20, 20));
        Assert.False(toggle.IsOn);
        // Further frames must not push the style's isOn back over the user's click. DidStyleChange
        // still reports true, because the toggle is now off while the style says on.
        host.RunFrames(3);
        Assert.False(toggle.IsOn);
        Assert.True(toggle.DidStyleChange());

        // Unlike the on state, a changed transition is put back to the style's ColorTint within
        // one step.
        toggle.Transition = Selectable.TransitionMode.None;
        host.Step();
        Assert.Equal(Selectable.TransitionMode.ColorTint, toggle.Transition);

        // Applying the style explicitly does overwrite the user's choice.
        toggle.ApplyStyle();
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// A right triangle in the z = 0 plane, with the given width and a height of 1, its normals
    /// facing along negative z.
    /// </summary>
    private static Mesh Triangle(float width)
    {
        var mesh = new Mesh("Tri")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(width, 0, 0), new Vector3(0, 1, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        };
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void A_mesh_triangle_becomes_a_quad_with_its_first_corner_doubled_scaled_to_the_rectangle()
    {
        using var host = new HeadlessHost();
        var graphic = WidgetFixture.Wake(WidgetFixture.Sleeping<UIMeshGraphic>("Mesh", w: 100, h: 50));
        // The mesh is 2 × 1 and the rectangle 100 × 50, so both axes scale by 50: the corner (2,
        // 0, 0) lands at x = 100 and (0, 1, 0) at y = 50.
        graphic.mesh = Triangle(2);
        graphic.meshColors = [new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255)];
        graphic.Color = new Color(0, 0, 1, 1);

        var vh = graphic.GetMesh();

        Assert.Equal(4, vh.CurrentVertCount);
        // Triangles are emitted as quads, so the first corner is written twice. That makes 4
        // vertices and 6 indices, and mesh corners 1 and 2 become vertices 2 and 3.
        Assert.Equal(vh.GetVertex(0), vh.GetVertex(1));
        Assert.Equal(new Vector3(100, 0, 0), vh.GetVertex(2).Position);
        Assert.Equal(new Vector3(0, 50, 0), vh.GetVertex(3).Position);
        // Mesh red and graphic blue are averaged per channel: 255 / 2 = 127.5 is cut to 127 for
        // red and for blue, and alpha stays 255.
        Assert.Equal(new Color32(127, 0, 127, 255), vh.GetVertex(0).Color);
        Assert.Equal(6, vh.CurrentIndexCount);
    }

    [Fact]
    public void Rotation_and_offset_apply_before_the_scale()
    {
        using var host = new HeadlessHost();
        var graphic = WidgetFixture.Wake(WidgetFixture.Sleeping<UIMeshGraphic>("Mesh"));
        graphic.offSet = new Vector3(1, 2, 3);
        var rot = MathX.Euler(0, 0, 90);
        var p = graphic.RotateOffsetAndScale(new Vector3(1, 0, 0), rot, new Vector2(10, 100));
        // The rotated point is worked out separately, so the expected value shows the order:
        // rotate, add the offset, then scale. The scale has only x and y, so z just gains the
        // offset of 3.
        var r = Vector3.Transform(new Vector3(1, 0, 0), rot);
        Assert.Equal(new Vector3((r.X + 1) * 10, (r.Y + 2) * 100, r.Z + 3), p);
    }

    /// <summary>
    /// Each row holds the three corners and the expected place of the second one. In the first row
    /// y spans 2 units, so the factor is 50 / 2 = 25 and y = 2 becomes 50. In the second x spans 4,
    /// so the factor is 100 / 4 = 25 and x = 4 becomes 100.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> FlatMeshes => new()
    {
        // Flat along x (a side view): x keeps its size, y fills the 50-unit height.
        { new Vector3(0.5f, 0, 0), new Vector3(0.5f, 2, 0), new Vector3(0.5f, 0, 1), new Vector3(0.5f, 50, 0) },
        // Flat along y: y keeps its size, x fills the 100-unit width.
        { new Vector3(0, 0.25f, 0), new Vector3(4, 0.25f, 0), new Vector3(0, 0.25f, 1), new Vector3(100, 0.25f, 0) },
    };

    [Theory]
    [MemberData(nameof(FlatMeshes))]
    public void A_mesh_flat_along_one_axis_keeps_that_axis_unscaled(Vector3 a, Vector3 b, Vector3 c, Vector3 bPlaced)
    {
        using var host = new HeadlessHost();
        var graphic = WidgetFixture.Wake(WidgetFixture.Sleeping<UIMeshGraphic>("Mesh", w: 100, h: 50));
        var flat = new Mesh("Flat") { Vertices = [a, b, c] };
        flat.Triangles = [0, 1, 2];
        graphic.mesh = flat;

        var vh = graphic.GetMesh();

        Assert.Equal(4, vh.CurrentVertCount);
        // The second corner is at index 2 because the first one fills indexes 0 and 1.
        Assert.Equal(bPlaced, vh.GetVertex(2).Position);
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            var p = vh.GetVertex(i).Position;
            // Dividing the rectangle by a zero extent would give infinity or NaN, so every
            // coordinate is checked.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "vertex " + i + " is " + p);
        }
    }

    [Fact]
    public void No_mesh_or_a_mesh_of_zero_size_gives_no_vertices()
    {
        using var host = new HeadlessHost();
        var graphic = WidgetFixture.Wake(WidgetFixture.Sleeping<UIMeshGraphic>("Mesh"));
        Assert.Equal(0, graphic.GetMesh().CurrentVertCount);
        // All three corners coincide, so the mesh has no extent on any axis and there is nothing
        // to scale, unlike a mesh that is flat along just one.
        var flat = new Mesh("Point") { Vertices = [Vector3.One, Vector3.One, Vector3.One] };
        flat.Triangles = [0, 1, 2];
        graphic.mesh = flat;
        Assert.Equal(0, graphic.GetMesh().CurrentVertCount);
        Assert.Same(Texture2D.WhiteTexture, graphic.MainTexture);
    }

    [Fact]
    public void Style_sprites_are_stored_as_asset_paths_and_reach_the_widgets()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(Path.GetTempPath(), "velta-ui-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var texture = new Texture2D(8, 8, "Panel");
            var sprites = new Dictionary<string, Sprite>();
            foreach (var name in new[] { "Panel", "Hover", "Pressed", "Off" })
            {
                var sprite = Sprite.Create(name, texture, new Vector4(2, 2, 2, 2));
                sprites[name] = sprite;
                // Registering a builder lets the style files name a sprite by path while the test
                // keeps the Sprite instance, so the later checks can compare by identity.
                Resources.RegisterBuilder("UI/Sprites/" + name, () => UISprite.Create(sprite));
            }
            void Write(string resource, string json)
            {
                var path = Path.Combine(root, resource + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, json);
            }
            Write("UI/Styles/Images/Panel", """{"sprite": "UI/Sprites/Panel", "fillType": "Sliced"}""");
            Write("UI/Styles/Buttons/Swap", """
                {"transition": "SpriteSwap", "transitionSprite": {"normal": "UI/Sprites/Panel", "hover": "UI/Sprites/Hover", "active": "UI/Sprites/Pressed", "disabled": "UI/Sprites/Off"}}
                """);
            Write("UI/Styles/Toggles/Swap", """
                {"transition": "SpriteSwap", "transitionSprite": {"hover": "UI/Sprites/Hover"}}
                """);
            // The files must be in place before this, since the loads below read the styles from
            // this folder.
            Resources.ContentRoot = root;

            var imageStyle = Resources.LoadRequired<UIImageStyle>("UI/Styles/Images/Panel");
            var image = WidgetFixture.Sleeping<UIImage>("Image");
            image.customImageStyle = imageStyle;
            WidgetFixture.Wake(image);
            Assert.Same(sprites["Panel"], image.Sprite);
            Assert.False(image.DidStyleChange());

            var buttonStyle = Resources.LoadRequired<UIButtonStyle>("UI/Styles/Buttons/Swap");
            var state = buttonStyle.transitionSprite.GetSpriteState();
            Assert.Same(sprites["Hover"], state.HighlightedSprite);
            Assert.Same(sprites["Pressed"], state.PressedSprite);
            Assert.Same(sprites["Off"], state.DisabledSprite);
            var button = WidgetFixture.Button("Button", WidgetFixture.Canvas(), 0, 0, setUp: b => b.customButtonStyle = buttonStyle);
            // The style's normal sprite becomes the picture of the button's own image, while the
            // hover sprite goes into the SpriteState used for swapping.
            Assert.Same(sprites["Panel"], button.GetComponent<UIImage>()!.Sprite);
            Assert.Same(sprites["Hover"], button.SpriteState.HighlightedSprite);

            var toggleStyle = Resources.LoadRequired<UIToggleStyle>("UI/Styles/Toggles/Swap");
            Assert.Same(sprites["Hover"], toggleStyle.transitionSprite.GetSpriteState().HighlightedSprite);

            var written = DataSerializer.Write(buttonStyle, indented: false);
            // Writing a loaded style must give back the paths it was read from, not the sprite's
            // contents, so a style survives a load and save.
            Assert.Contains("\"transitionSprite\":{\"normal\":\"UI/Sprites/Panel\",\"hover\":\"UI/Sprites/Hover\"", written, StringComparison.Ordinal);
            Assert.Contains("\"sprite\":\"UI/Sprites/Panel\"", DataSerializer.Write(imageStyle, indented: false), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
