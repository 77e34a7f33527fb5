using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Plays a sound data entry through the audio package by its name.</summary>
public static class SoundEntryExt
{
    private const string WavSuffix = ".wav";

    /// <summary>
    /// At <paramref name="sourceTrans"/> when given, else at <paramref name="sourcePosition"/> with
    /// <paramref name="useVector3"/>, else in 2D. Our audio package has no chained or single-subscribed
    /// plays, and <paramref name="attachToSource"/>, <paramref name="makePlaySoundResult"/> and
    /// <paramref name="triggeredAsChildGroup"/> change nothing.
    /// </summary>
    public static Voice? PlaySoundAtVolume(this SoundEntry? soundEntry, float volumePercentage, Vector3 sourcePosition = default,
        float? pitch = null, Transform? sourceTrans = null, string? variationName = null, bool attachToSource = false,
        float delaySoundTime = 0f, bool useVector3 = false, bool makePlaySoundResult = false, bool isChaining = false,
        bool isSingleSubscribedPlay = false, bool triggeredAsChildGroup = false)
    {
        _ = (attachToSource, makePlaySoundResult, isChaining, isSingleSubscribedPlay, triggeredAsChildGroup);
        if (soundEntry is null)
        {
            return null;
        }
        var group = GroupName(soundEntry.internalName);
        if (EngineObject.IsAlive(sourceTrans))
        {
            return AudioPackage.Play3DAtTransform(group, sourceTrans, volumePercentage, pitch, delaySoundTime, variationName);
        }
        return useVector3
            ? AudioPackage.Play3DAtPoint(group, sourcePosition, volumePercentage, pitch, delaySoundTime, variationName)
            : AudioPackage.Play2D(group, volumePercentage, pitch, delaySoundTime, variationName);
    }

    /// <summary>The sound group an entry names: its internal name, every ".wav" removed when it ends in one.</summary>
    public static string GroupName(string? internalName)
    {
        var name = internalName ?? "";
        return name.EndsWith(WavSuffix, StringComparison.Ordinal) ? name.Replace(WavSuffix, "", StringComparison.Ordinal) : name;
    }
}
