/*
 * Moves to the next night and stores progress, raising iReset so the next rules step goes to
 * START. Replaying night 2 with a furthest of 5 stores 3 as current and leaves 5.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Progression
{
    public void AdvanceNight()
    {
        var f = Settings.GetInt("FurthestLevel", 0);
        HintManager.instance?.ResetChapter();
        if (night == 0 && f < 1)
        {
            Analytics.CustomEvent("TutorialComplete", new Dictionary<string, object> { ["current"] = 0, ["furthest"] = f });
        }
        nightDeaths = 0;
        iReset = true;
        night += 1;
        if (night > totalNights)
        {
            Settings.SetInt("CurrentLevel", 0);
            return;
        }
        Settings.SetInt("CurrentLevel", night);
        if (f < night)
        {
            Settings.SetInt("FurthestLevel", night);
        }
        Settings.Save();
    }
}
