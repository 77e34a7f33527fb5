using Velta.Engine;

namespace Velta.Game.Nights;

/// <summary>
/// The shipped night data: content/nights/night0.json to night{last}.json for the level's nights and
/// tutorial.json for the tutorial director. The gameplay scene's builder fills its components from them.
/// </summary>
public static class ShippedNights
{
    public const string Folder = "nights";

    public const string TutorialFileName = "tutorial.json";

    public static string NightFile(int night) => Path.Combine(Resources.ContentRoot, Folder, "night" + night + ".json");

    public static string TutorialFile => Path.Combine(Resources.ContentRoot, Folder, TutorialFileName);

    /// <summary>
    /// Fills every night 0 to <see cref="GameConstants.TotalNights"/> of the level from its file; a night with no
    /// child yet gets one ("Night_" + n). A fault throws <see cref="NightDataException"/> with the file, event and name.
    /// </summary>
    public static void Load(Progression level, Scene scene, NightLoader.Checks? checks = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var existing = level.GameObject.GetComponentsInChildren<Night>(includeInactive: true);
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            Night? night = null;
            foreach (var candidate in existing)
            {
                if (candidate.night == n)
                {
                    night = candidate;
                    break;
                }
            }
            if (night is null)
            {
                var go = new GameObject("Night_" + n);
                go.Transform.SetParent(level.Transform, false);
                night = go.AddComponent<Night>();
            }
            var file = NightFile(n);
            NightLoader.LoadFile(night, file, scene, checks);
            if (night.night != n)
            {
                throw new NightDataException(file, null, null, "holds night " + night.night + ", not " + n);
            }
        }
    }

    /// <summary>Fills the tutorial director's fields from its file, scene objects named as in the night files.</summary>
    public static void LoadTutorial(GameTypewriter director, Scene scene, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(director);
        var file = path ?? TutorialFile;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NightDataException(file, null, null, "cannot be read: " + e.Message, e);
        }
        try
        {
            DataSerializer.Populate(director, bytes, file, new DataReferences { Scene = scene });
        }
        catch (DataFormatException e)
        {
            throw new NightDataException(file, null, e.Value, e.Problem + " (field " + e.Field + ")", e);
        }
    }
}
