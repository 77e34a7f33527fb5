using System.Globalization;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Content;

/// <summary>
/// The checks of an assembled level before it may wake. Faults in the assembly (a monster without its own
/// scare camera, a template that is not registered, night numbers that clash, collectibles that never
/// show) stop the build with the object and the reason. Faults in a night's data (its pages against its
/// goal) are logged as errors naming the night, as a failed night file is.
/// </summary>
public static class LevelChecks
{
    public static void Check(LevelScene level, string file)
    {
        ArgumentNullException.ThrowIfNull(level);
        CheckNights(level, file);
        CheckMonsters(level, file);
        CheckTemplates(level, file);
        CheckCollectibles(level, file);
        CheckPageGoals(level);
    }

    private static HousePlanException Fail(string file, string obj, string reason) => new(file, obj, reason);

    private static void CheckNights(LevelScene level, string file)
    {
        if (level.Level.totalNights != GameConstants.TotalNights)
        {
            throw Fail(file, "Level", "totalNights " + level.Level.totalNights + " differs from the menu's " + GameConstants.TotalNights);
        }
        var seen = new HashSet<int>();
        foreach (var night in level.Level.GameObject.GetComponentsInChildren<Night>(true))
        {
            if (night.night < 0 || night.night > GameConstants.TotalNights || !seen.Add(night.night))
            {
                throw Fail(file, night.GameObject.Name, "night number " + night.night + " is outside 0.." + GameConstants.TotalNights + " or used twice");
            }
        }
        for (var n = 0; n <= GameConstants.TotalNights; n++)
        {
            if (!seen.Contains(n))
            {
                throw Fail(file, "Level", "no night for " + n.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static void CheckMonsters(LevelScene level, string file)
    {
        var cams = new HashSet<JumpScareCam>();
        foreach (var m in level.Monsters)
        {
            var name = m.GameObject.Name;
            if (!m.GameObject.ActiveSelf)
            {
                throw Fail(file, name, "a monster must be active at load: it registers as it wakes");
            }
            if (m.inYourFaceCamera is not { } cam)
            {
                throw Fail(file, name, "the monster has no scare camera");
            }
            if (cam.Transform.IsChildOf(m.Transform))
            {
                throw Fail(file, name, "the scare camera lies under the monster, which despawns as the scare starts");
            }
            if (!cams.Add(cam))
            {
                throw Fail(file, name, "the scare camera is shared with another monster");
            }
            if (cam.length <= 0f || cam.singleCamParent is null)
            {
                throw Fail(file, cam.GameObject.Name, "a scare camera needs a length and a camera");
            }
        }
    }

    private static void CheckTemplates(LevelScene level, string file)
    {
        void Need(AssetManagerRef r, string owner)
        {
            if (r.IsValid && !LevelTemplates.IsRegistered(r.Name!))
            {
                throw Fail(file, owner, "template '" + r.Name + "' is not registered");
            }
        }
        Need(level.Level.uiPrefab, "Level");
        Need(level.Book.captureVFX, "MagicBook");
        Need(level.Book.wendlePrefab, "MagicBook");
        foreach (var m in level.Monsters)
        {
            Need(m.captureVFX, m.GameObject.Name);
            Need(m.dropPrefab, m.GameObject.Name);
        }
        foreach (var c in level.House.Collectibles.Values)
        {
            Need(c.vfxRef, c.GameObject.Name);
        }
        foreach (var night in level.Nights)
        {
            foreach (var events in (ReadOnlySpan<List<NightEvent>>)[night.nightEvents, night.victoryEvents])
            {
                foreach (var e in events)
                {
                    foreach (var a in e?.actions ?? [])
                    {
                        if (a is not null && a.UseAss())
                        {
                            Need(a.prefab, night.GameObject.Name + ": " + e!.name);
                        }
                    }
                }
            }
        }
    }

    private static void CheckCollectibles(LevelScene level, string file)
    {
        foreach (var (name, c) in level.House.Collectibles)
        {
            if (c.activeNights is not { Count: > 0 })
            {
                throw Fail(file, name, "a collectible with no active nights never shows");
            }
        }
    }

    /// <summary>
    /// The pages a night offers: its scene pages that lie in play from the start, the tutorial's on night 1, one per
    /// page-carrying gnome that has a page to drop (a hidden scene page shows only as a gnome's drop).
    /// </summary>
    public static int PagesOffered(LevelScene level, Night night)
    {
        var n = 0;
        foreach (var c in level.House.Collectibles.Values)
        {
            if (c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(night.night))
            {
                n++;
            }
        }
        if (night.night == 1)
        {
            n++;
        }
        foreach (var m in level.Monsters)
        {
            if (m.IsBlueGnome() && LevelConstruction.CarriesPage(night, m.type) && DropsPage(m))
            {
                n++;
            }
        }
        return n;
    }

    private static bool DropsPage(Monster m) =>
        m.dropPrefab.IsValid || m.dropObject?.GetComponentInChildren<Collectible>(true) is { collectibleType: Collectible.PageType };

    private static void CheckPageGoals(LevelScene level)
    {
        foreach (var night in level.Nights)
        {
            // An empty night (no file, or one that failed) is reported where it was loaded.
            if (night.night == 0 || night.startingPlayerNode is null)
            {
                continue;
            }
            var offered = PagesOffered(level, night);
            if (offered != night.pagesToWin)
            {
                var message = "Night " + night.night + " offers " + offered + " pages against a goal of " + night.pagesToWin + ": it cannot be won";
                EngineLog.Error(message);
                level.NightErrors.Add(message);
            }
        }
    }
}
