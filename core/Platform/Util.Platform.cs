/*
 * Collects platform helpers that work independently: reading the Android version, choosing a
 * quality level, stripping invalid path characters, reading files and drawing passwords. Only the
 * version lookup keeps state, a cached number in _version that ResetPlatformState discards. The
 * class is partial and shares its members with the texture helpers. A missing quality level or an
 * unreadable file is logged instead of thrown.
 */
using System.Globalization;
using System.Security.Cryptography;
using Velta.Engine;

namespace Olvane.Core;

public static partial class Util
{
    /// <summary>
    /// Each character occurs once; a repeated one would be drawn more often.
    /// </summary>
    public const string passwordChars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNPQRSTUVWXYZ0123456789!#$%&()=?";

    private const string AndroidMarker = "Android OS ";

    /// <summary>
    /// Any negative value means not worked out yet. 0 is a real cached answer, so a platform
    /// without a version is not parsed again.
    /// </summary>
    private static decimal _version = -1m;

    /// <summary>The Android version, worked out once; 0 on any other platform or when the text does not parse.</summary>
    public static decimal GetAndroidVersion()
    {
        if (_version < 0m)
        {
            _version = ParseAndroidVersion(Platform.Current.OperatingSystem);
        }
        return _version;
    }

    internal static decimal ParseAndroidVersion(string? operatingSystem)
    {
        if (operatingSystem is null || !operatingSystem.Contains(AndroidMarker, StringComparison.Ordinal))
        {
            return 0m;
        }
        var rest = operatingSystem.Replace(AndroidMarker, string.Empty, StringComparison.Ordinal);
        // For "Android OS 13 / API-33" the rest is "13 / API-33" and its first three characters
        // "13 " parse as 13, since trailing white space is allowed; "Android OS 4.4.2" is cut to
        // "4.4".
        var head = rest.Length > 3 ? rest[..3] : rest;
        return decimal.TryParse(head, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0m;
    }

    /// <summary>Selects the first quality level of exactly that name (ordinal); logs when there is none.</summary>
    public static void SetQualityLevel(string name)
    {
        var names = Platform.Current.QualityLevelNames;
        for (var i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                Platform.Current.SetQualityLevel(i, true);
                return;
            }
        }
        Debug.LogError("Couldn't find quality setting: " + name);
    }

    public static string RemoveInvalidDirectoryPathCharacters(string potentiallyInvalidFilePath_) =>
        RemoveAll(potentiallyInvalidFilePath_, Path.GetInvalidPathChars());

    public static string RemoveInvalidFileNameCharacters(string potentiallyInvalidFileName_) =>
        RemoveAll(potentiallyInvalidFileName_, Path.GetInvalidFileNameChars());

    private static string RemoveAll(string text, char[] invalid)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOfAny(invalid) < 0)
        {
            // Text without an invalid character comes back as the same instance.
            return text;
        }
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (Array.IndexOf(invalid, ch) < 0)
            {
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    /// <summary>The file's bytes, or null (with an error line naming the path) when it cannot be read.</summary>
    public static byte[]? ReadAllBytes_CrossPlatform(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Other exception types pass through to the caller. A missing file lands here because
            // FileNotFoundException is an IOException.
            Debug.LogError("ReadAllBytes_CrossPlatform(): failed to read path: " + path + "\nError: " + e.Message);
            return null;
        }
    }

    /// <summary>Characters drawn with equal chances from <see cref="passwordChars"/> by a cryptographic generator.</summary>
    public static string GenerateRandomPassword(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return string.Create(length, 0, static (span, _) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                // GetInt32 excludes its upper bound, so the index stays within the string, and it
                // draws without the bias a plain modulo would bring.
                span[i] = passwordChars[RandomNumberGenerator.GetInt32(passwordChars.Length)];
            }
        });
    }

    internal static void ResetPlatformState() => _version = -1m;
}
