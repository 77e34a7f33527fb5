/*
 * Checks how an ArtRoom switches between its lit and dark children and how it takes control of
 * certain realtime lights that it finds by name. A test builds an ArtFixture, which starts a
 * headless host and then a house, adds rooms with Room and hangs lights on them with LightUnder.
 * Calling Light with true or false then applies a state, and the test reads the lights and
 * children back. The last two tests skip that call and query the room's shadow position and its
 * static search helpers directly.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class ArtRoomTests
{
    private sealed class ArtFixture : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the host already exists when
        /// the layer is named and the house object is created.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly ArtHouse House;

        public ArtFixture()
        {
            // The kitchen test expects bit 5 to be cleared from culling masks, so the layer name
            // has to sit on index 5 before any room is lit.
            Layers.SetName(5, "Dynamic");
            House = new GameObject("ArtHouse").AddComponent<ArtHouse>();
        }

        /// <summary>
        /// With sameChild both fields point at one object. They are filled only after AddComponent,
        /// so the component is created without them.
        /// </summary>
        public ArtRoom Room(string name, bool sameChild = false)
        {
            var go = HouseFixture.Child(House.GameObject, name, new Vector3(10, 0, 0));
            var lit = HouseFixture.Child(go, "Lit", new Vector3(10, 0, 0));
            var dark = sameChild ? lit : HouseFixture.Child(go, "Dark", new Vector3(10, 0, 0));
            var art = go.AddComponent<ArtRoom>();
            art.litChild = lit;
            art.darkChild = dark;
            return art;
        }

        public static Light LightUnder(GameObject parent, string name, float intensity, float range = 10f)
        {
            var l = HouseFixture.Child(parent, name, parent.Transform.Position + Vector3.UnitY).AddComponent<Light>();
            l.Intensity = intensity;
            l.Range = range;
            // Bits 5 and 3 give 40, with bit 0 clear. The lamp test can therefore see bit 0 being
            // added, and the kitchen test can see bit 5 being removed and later put back.
            l.CullingMask = 1 << 5 | 1 << 3;
            l.Shadows = LightShadows.Soft;
            return l;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void One_object_for_both_versions_stays_shown_and_missing_versions_log()
    {
        using var f = new ArtFixture();
        var same = f.Room("Pantry", sameChild: true);
        // Hiding the lit version after showing the dark one would hide the room here, because both
        // are the same object.
        same.Light(false, false);
        Assert.True(same.litChild!.ActiveSelf);
        var split = f.Room("Porch");
        split.Light(false, false);
        Assert.False(split.litChild!.ActiveSelf);
        Assert.True(split.darkChild!.ActiveSelf);
        split.darkChild = null;
        // The lit child was hidden by the previous call. With the dark version missing, asking for
        // the lit state logs a message and leaves it hidden.
        split.Light(true, false);
        Assert.False(split.litChild.ActiveSelf);
        Assert.Contains(f.Host.Log!.Entries, e => e.Message.EndsWith("Porch has unassigned light or dark ", StringComparison.Ordinal));
        Assert.Same(same, f.House.GetRoom("Pantry"));
        // The lookup by room name is case-sensitive.
        Assert.Null(f.House.GetRoom("pantry"));
    }

    /// <summary>
    /// Intensity is held between 1.2 and 2.2 and range between 3 and 6: 0.5 rises to 1.2, 3 falls
    /// to 2.2, and 1.5 with range 4 passes unchanged. In the unlit row intensity becomes 0, but the
    /// range of 8 is still cut to 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, true, 1.2f, 3f)]
    [InlineData(3f, 8f, true, 2.2f, 6f)]
    [InlineData(1.5f, 4f, true, 1.5f, 4f)]
    [InlineData(3f, 8f, false, 0f, 6f)]
    public void The_lamp_is_bounded_per_vertex_and_follows_the_state(float recorded, float range, bool lit, float intensity, float expectedRange)
    {
        using var f = new ArtFixture();
        var room = f.Room("Office");
        var baked = HouseFixture.Child(room.litChild!, ArtRoom.MARDLES_LAMP_BAKED_NAME, Vector3.Zero);
        var lamp = ArtFixture.LightUnder(HouseFixture.Child(room.litChild!, "Desk", Vector3.Zero), ArtRoom.MARDLES_LAMP_REALTIME_NAME, recorded, range);
        room.Light(lit, false);
        // The repeated call checks that applying the same state twice gives the same lamp.
        room.Light(lit, false);
        Assert.False(baked.ActiveSelf);
        // The lamp began two levels down, under the desk in the lit child. Directly below the room
        // it no longer goes inactive when that child is hidden.
        Assert.Same(room.Transform, lamp.Transform.Parent);
        Assert.Equal(lit, lamp.Enabled);
        Assert.Equal(intensity, lamp.Intensity, 1e-6f);
        Assert.Equal(expectedRange, lamp.Range, 1e-6f);
        Assert.Equal(LightRenderMode.ForceVertex, lamp.RenderMode);
        Assert.Equal(LightShadows.None, lamp.Shadows);
        Assert.True(lamp.CullingMask.Contains(0));
    }

    [Fact]
    public void Study_lights_follow_the_state_and_the_fireplace_stays_the_same()
    {
        using var f = new ArtFixture();
        var a = f.Room(ArtRoom.STUDY_A_ROOM_NAME);
        var table = HouseFixture.Child(a.litChild!, ArtRoom.STUDY_A_CHINESE_TABLE_BAKED, Vector3.Zero);
        // The added " (1)" means that this light has to be matched by the start of its name, while
        // the next one carries its token after other text.
        var point = ArtFixture.LightUnder(a.litChild!, ArtRoom.STUDY_A_POINT_LIGHT_REALTIME_PREFIX + " (1)", 1.7f);
        var monster = ArtFixture.LightUnder(a.darkChild!, "Lamp" + ArtRoom.STUDY_MONSTER_REALTIME_TOKEN, 0.9f);
        a.Light(false, false);
        Assert.False(table.ActiveSelf);
        Assert.False(point.Enabled);
        Assert.Equal(0f, point.Intensity);
        Assert.Same(a.Transform, point.Transform.Parent);
        Assert.False(monster.Enabled);
        Assert.Equal(LightShadows.None, monster.Shadows);
        // Switching on must bring back the recorded values, 1.7 for the point light and 0.9 with
        // soft shadows for the monster light, although the dark state had overwritten some of
        // them.
        a.Light(true, false);
        Assert.True(point.Enabled);
        Assert.Equal(1.7f, point.Intensity);
        Assert.True(monster.Enabled);
        Assert.Equal((0.9f, LightShadows.Soft), (monster.Intensity, monster.Shadows));

        var b = f.Room(ArtRoom.STUDY_B_ROOM_NAME);
        var fire = ArtFixture.LightUnder(b.darkChild!, ArtRoom.FIREPLACE_REALTIME_PREFIX + "_2", 12f, 20f);
        var glow = ArtFixture.LightUnder(b.litChild!, ArtRoom.FIREPLACE_REALTIME_PREFIX, 4f, 5f);
        // Both lights must read the same through on, off and on. The first comes down from 12 to
        // 2.2 and from range 20 to 9; the second drops from 4 to 1 and keeps its range of 5.
        foreach (var lit in new[] { true, false, true })
        {
            b.Light(lit, false);
            Assert.Equal((2.2f, 9f), (fire.Intensity, fire.Range));
            Assert.Equal((1f, 5f), (glow.Intensity, glow.Range));
            Assert.True(fire.Enabled && fire.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_dark_kitchen_gets_fill_lights_that_skip_the_dynamic_layer()
    {
        using var f = new ArtFixture();
        var k = f.Room(ArtRoom.KITCHEN_ROOM_NAME);
        var dyn = ArtFixture.LightUnder(k.litChild!, ArtRoom.KITCHEN_DYNAMIC_REALTIME_PREFIX + "1", 2f);
        // This light hangs under an unrelated root object, so the kitchen has to find it outside
        // its own children.
        var fridge = ArtFixture.LightUnder(new GameObject("Elsewhere"), ArtRoom.KITCHEN_FRIDGE_REALTIME_PREFIX, 0.6f);
        HouseFixture.Child(k.darkChild!, ArtRoom.KITCHEN_SINK_ANCHOR_NAME, new Vector3(11, 0, 2));
        k.Light(false, false);
        Assert.False(dyn.Enabled);
        Assert.Equal(0f, dyn.Intensity);
        Assert.False(dyn.CullingMask.Contains(5));
        Assert.False(fridge.Enabled);
        Assert.Equal(0f, fridge.Intensity);
        var moon = k.kitchenFillLight!;
        var sink = k.kitchenSinkFillLight!;
        Assert.Equal("KitchenMoonFillLight", moon.GameObject.Name);
        Assert.Equal(LightType.Directional, moon.Type);
        Assert.True(moon.Enabled);
        Assert.Equal(0.18f, moon.Intensity);
        // The complement of bit 5 selects every layer except 5, so dynamic objects receive none of
        // the fill light.
        Assert.Equal(~(1 << 5), moon.CullingMask.Value);
        Assert.True(sink.Enabled);
        Assert.Equal(~(1 << 5), sink.CullingMask.Value);
        // The anchor at (11, 0, 2) plus an offset of (0, 1.25, 0.35) gives this world position.
        Assert.Equal(new Vector3(11, 1.25f, 2.35f), sink.Transform.Position);
        Assert.Equal((3.25f, 0.28f, LightRenderMode.ForceVertex), (sink.Range, sink.Intensity, sink.RenderMode));

        // Something else turns a light back on: the next late frame puts it back.
        dyn.Enabled = true;
        f.Host.Step();
        Assert.False(dyn.Enabled);

        k.Light(true, false);
        Assert.True(dyn.Enabled);
        Assert.Equal(2f, dyn.Intensity);
        Assert.Equal(1 << 5 | 1 << 3, dyn.CullingMask.Value);
        Assert.True(fridge.Enabled);
        Assert.Equal(0.6f, fridge.Intensity);
        Assert.False(moon.Enabled);
        Assert.False(sink.Enabled);
        // The fill light is only disabled when the room is lit again, so the field still holds the
        // same object.
        Assert.Same(moon, k.kitchenFillLight);
    }

    [Fact]
    public void A_kitchen_without_a_sink_anchor_puts_its_sink_fill_at_the_fallback()
    {
        using var f = new ArtFixture();
        var k = f.Room(ArtRoom.KITCHEN_ROOM_NAME);
        k.Light(false, false);
        // This position is local to the light's parent, unlike the world position expected when an
        // anchor exists.
        Assert.Equal(new Vector3(4.2f, 2.2f, -0.9f), k.kitchenSinkFillLight!.Transform.LocalPosition);
    }

    [Fact]
    public void Monster_shadow_light_from_projector_then_first_light_then_zero_with_a_log()
    {
        using var f = new ArtFixture();
        var room = f.Room("Nursery");
        var light = ArtFixture.LightUnder(room.litChild!, "Bulb", 1f);
        // No projector is assigned yet, so the position comes from the bulb under the lit child.
        // Once the lit projector is set, it takes precedence.
        Assert.Equal(light.Transform.Position, room.GetMonsterShadowLight(true));
        var projector = HouseFixture.Child(room.GameObject, "Proj", new Vector3(1, 2, 3));
        room.monsterShadowProjectorLit = projector.Transform;
        Assert.Equal(new Vector3(1, 2, 3), room.GetMonsterShadowLight(true));
        // The dark state has neither a projector nor a light under its child, and the lit bulb
        // does not count for it, so the result is zero and a message is logged.
        Assert.Equal(Vector3.Zero, room.GetMonsterShadowLight(false));
        Assert.Contains(f.Host.Log!.Entries, e => e.Message.EndsWith("Nursery has no assigned light projectors and no lights when lit False", StringComparison.Ordinal));
    }

    [Fact]
    public void Deep_searches_go_depth_first_below_the_parent_only()
    {
        using var f = new ArtFixture();
        var top = new GameObject("x");
        var a = HouseFixture.Child(top, "a", Vector3.Zero);
        var deep = HouseFixture.Child(a, "x", Vector3.Zero);
        HouseFixture.Child(top, "x", Vector3.Zero);
        // The root is also named x but is skipped. The search goes down through a before it looks
        // at a's sibling, so the deeper x comes first; a search level by level would return the
        // sibling.
        Assert.Same(deep.Transform, ArtRoom.FindDeepChild(top.Transform, "x"));
        Assert.Null(ArtRoom.FindDeepChild(null, "x"));
        var found = new List<Transform>();
        ArtRoom.FindDeepChildren(top.Transform, t => t.GameObject.Name == "x", found);
        Assert.Equal(2, found.Count);
        Assert.Same(deep.Transform, found[0]);
    }
}
