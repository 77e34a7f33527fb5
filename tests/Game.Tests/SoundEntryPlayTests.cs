/*
 * Checks how a sound entry's internal name becomes a group name, and how one entry plays while
 * following a transform, at a fixed point, or flat.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class SoundEntryPlayTests
{
    /// <summary>
    /// The ending decides whether anything is removed, but then each .wav goes: a.wav.b.wav becomes
    /// a.b, while a.wav.b stays whole.
    /// </summary>
    [Theory]
    [InlineData("door_creak.wav", "door_creak")]
    [InlineData("a.wav.b.wav", "a.b")]
    [InlineData("a.wav.b", "a.wav.b")]
    [InlineData("door_creak", "door_creak")]
    [InlineData(null, "")]
    public void Group_names_drop_wav_only_from_names_that_end_in_it(string? internalName, string group) =>
        Assert.Equal(group, SoundEntryExt.GroupName(internalName));

    [Fact]
    public void An_entry_plays_at_a_transform_at_a_point_or_in_two_dimensions()
    {
        using var host = new HeadlessHost();
        AudioPackage.RegisterGroup(HouseFixture.Loop("creak", loop: false));
        var entry = new SoundEntry { internalName = "creak.wav" };
        var at = new GameObject("Door").Transform;
        at.Position = new Vector3(1, 2, 3);
        var onTransform = entry.PlaySoundAtVolume(0.5f, sourceTrans: at)!;
        Assert.Same(at, onTransform.FollowedTransform);
        Assert.Equal(0.5f, onTransform.Volume);
        var atPoint = entry.PlaySoundAtVolume(1f, new Vector3(4, 5, 6), useVector3: true)!;
        Assert.Equal(new Vector3(4, 5, 6), atPoint.Point);
        Assert.True(atPoint.SpatialBlend > 0f);
        // Without useVector3 the sound plays flat, with a spatial blend of 0, even though a point
        // is passed.
        var flat = entry.PlaySoundAtVolume(1f, new Vector3(4, 5, 6))!;
        Assert.Equal(0f, flat.SpatialBlend);
        // The call is an extension method, so a null entry can reach it and must give null.
        Assert.Null(((SoundEntry?)null).PlaySoundAtVolume(1f));
    }
}
