/*
 * Builds the level controller with its night objects and room and floor hints, then fills nights
 * and tutorial director from JSON files. Build calls BuildLevel first, which makes the nights
 * without content, and later LoadTutorial and LoadNights, which write into the scene result. The
 * level root is inactive throughout, so the data is in place before the components wake. A missing
 * file is a warning and bad night data is logged and added to NightErrors; other exceptions climb
 * to Run, which abandons the build.
 */
using System.Globalization;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// The level controller with one night per chapter, each filled from its data file, the hint manager
/// with a hint per room holding pages and per floor, and the tutorial director filled from its file.
/// </summary>
internal sealed partial class LevelConstruction
{
    /// <summary>
    /// A folder given in the options replaces the shipped one for the nights and the tutorial
    /// alike.
    /// </summary>
    private string NightsFolder => options.NightsFolder ?? Path.Combine(Resources.ContentRoot, ShippedNights.Folder);

    /// <summary>
    /// Runs after BuildHud, whose hint line it takes, and after BuildMonsters, which clears the
    /// room of the page the blue gnome carries.
    /// </summary>
    private (Progression Level, HintManager Hints) BuildLevel(GameObject root, HudParts hud)
    {
        CurrentObject = "Level";
        var level = root.AddComponent<Progression>();
        level.totalNights = GameConstants.TotalNights;
        level.uiPrefab = new AssetManagerRef(LevelTemplates.LevelUI);
        level.dialogButtonLabelRef = TextRef("txt_dialog_begin");
        // The desktop has no gaze buttons in its dialogs.
        level.buttonLoos = [];
        // The upper bound is included, so there is one object more than TotalNights, starting at
        // Night_0.
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            // LoadNights finds the object again by this name and does not expect a miss, so both
            // must use NightObjectName.
            Child(root, NightObjectName(n), System.Numerics.Vector3.Zero).AddComponent<Night>().night = n;
        }
        var hints = root.AddComponent<HintManager>();
        hints.voWaitTime = 90f;
        hints.subTitle = hud.HintLine;
        var rooms = new List<HintManager.RoomAudio>();
        foreach (var c in house.Collectibles.Values)
        {
            // A room with several pages gets one entry, from the first page met. A page without a
            // room is passed over, which includes the one the blue gnome carries.
            if (c.collectibleType != Collectible.PageType || c.room is not { } room || rooms.Exists(r => r.room == room))
            {
                continue;
            }
            var name = room.GameObject.Name;
            // Without a voice group the room gets no entry at all, not even a subtitle.
            if (sounds.Contains("vo_hint_room_" + name))
            {
                rooms.Add(new HintManager.RoomAudio { room = room, audio = "vo_hint_room_" + name, subTitleText = TextRef("txt_hint_room_" + name) });
            }
        }
        hints.roomAudio = [.. rooms];
        var floors = new List<HintManager.FloorAudio>();
        foreach (var (name, floor) in house.Floors)
        {
            if (sounds.Contains("vo_hint_floor_" + name))
            {
                floors.Add(new HintManager.FloorAudio { floor = floor, audio = "vo_hint_floor_" + name, subTitleText = TextRef("txt_hint_floor_" + name) });
            }
        }
        hints.floorAudio = [.. floors];
        return (level, hints);
    }

    public static string NightObjectName(int n) => "Night_" + n.ToString(CultureInfo.InvariantCulture);

    public static string NightFileName(int n) => "night" + n.ToString(CultureInfo.InvariantCulture) + ".json";

    private NightLoader.Checks Checks => new()
    {
        HasSoundGroup = g => ContentSoundGroups.HasOrExcused(sounds, g),
        HasText = static r => ContentTexts.HasOrStandsIn(r, ContentTexts.Has),
    };

    /// <summary>Fills each night from its file. A file that fails leaves that night empty and is logged.</summary>
    private void LoadNights(LevelScene result, Progression level)
    {
        // Every pass adds exactly one night, whether loaded, missing or emptied, so the list stays
        // in night order.
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            var go = level.Transform.Find(NightObjectName(n))!.GameObject;
            var night = go.GetComponent<Night>()!;
            var path = Path.Combine(NightsFolder, NightFileName(n));
            // Run puts this name in its exception if something other than bad night data stops the
            // load.
            CurrentObject = go.Name;
            if (!System.IO.File.Exists(path))
            {
                EngineLog.Warning("No night file " + Resources.DisplayPath(path) + "; night " + n + " has no script.");
                result.Nights.Add(night);
                continue;
            }
            try
            {
                NightLoader.LoadFile(night, path, scene, Checks);
                // Loading can overwrite the number set in BuildLevel. If night3.json says 4, the
                // throw lands in the catch below, and the night is emptied and numbered 3 again.
                if (night.night != n)
                {
                    throw new NightDataException(path, null, night.night.ToString(CultureInfo.InvariantCulture), "the file is for another night than " + n);
                }
            }
            catch (NightDataException e)
            {
                EngineLog.Error("Night " + n + " is left empty: " + e.Message);
                result.NightErrors.Add(e.Message);
                Empty(night, n);
            }
            result.Nights.Add(night);
        }
    }

    /// <summary>A half-read night must not run: its fields go back to an empty night's.</summary>
    private static void Empty(Night night, int n)
    {
        // The number comes back too, since a file for another night may have changed it. A field
        // the loader fills but this list omits would keep its half-read value.
        night.night = n;
        night.startingPlayerNode = null;
        night.pagesToWin = 3;
        night.chapterTextRef = default;
        night.introTextRef = default;
        night.bookCompleteLoc = default;
        night.introVO = "";
        night.bookCompleteVO = "";
        night.startWithoutBook = false;
        night.nightEvents = [];
        night.victoryEvents = [];
        night.victoryTitle = default;
        night.victoryTexts = [];
    }

    /// <summary>Fills the tutorial director from its file: voices, subtitles, white lists, props, nodes.</summary>
    private void LoadTutorial(LevelScene result)
    {
        // A house without a typewriter has no director, so there is nothing to fill.
        if (result.Typewriter is not { } director)
        {
            return;
        }
        CurrentObject = HouseConstruction.TypewriterName;
        var path = Path.Combine(NightsFolder, ShippedNights.TutorialFileName);
        if (!System.IO.File.Exists(path))
        {
            EngineLog.Warning("No tutorial file " + Resources.DisplayPath(path) + "; the tutorial director keeps its defaults.");
            return;
        }
        try
        {
            ShippedNights.LoadTutorial(director, scene, path);
        }
        catch (NightDataException e)
        {
            EngineLog.Error("The tutorial director is not filled: " + e.Message);
            result.NightErrors.Add(e.Message);
            // Leaving here also skips the outlines below, which depend on the props the file fills
            // in.
            return;
        }
        // The director lights up the thing each step asks for: the typewriter and its props carry an outline.
        foreach (var loo in (ReadOnlySpan<LookyLoo?>)[director.GetComponent<LookyLoo>(), director.bookDrawerLoo, director.inkDrawerLookyLoo, director.inkLoo,
            director.pageLookyLoo, director.booksLookyLoo, director.keyLookyLoo, director.fireplaceLookyLoo])
        {
            // Props left unset are skipped, and one that already has an outline, perhaps because
            // it fills two slots, does not get a second.
            if (loo is not null && loo.GetComponent<OutlineBlinger>() is null)
            {
                loo.GameObject.AddComponent<OutlineBlinger>();
            }
        }
    }

    private static ManagedEntryRef TextRef(string internalName) => ContentTexts.RefOf(internalName);
}
