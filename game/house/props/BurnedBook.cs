using System.Collections;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>A burned book on its nights: activated, it speaks, shows its monster's description and vanishes.</summary>
public sealed partial class BurnedBook : Behaviour
{
    private const float SubtitleCharacterTime = 0.05f;

    public ManagedEntryRef monsterDescription;
    public string? vo;
    public List<int>? nights;
    public float timeForText = 5f;
    public float timeAfterTextForBookToDisappear = 5f;
    public LookyLoo? loo;

    private Routine? _routine;

    protected override void Awake() => loo = GetComponent<LookyLoo>();

    public void Trigger()
    {
        if (!string.IsNullOrEmpty(vo))
        {
            HouseAudio.instance?.PlayVO(vo);
        }
        _routine = StartRoutine(TextAndVanish());
    }

    // Engine seconds: the text and the vanish keep time while the night clock stands.
    private IEnumerator TextAndVanish()
    {
        if (EngineObject.IsAlive(loo))
        {
            loo.Enabled = false;
        }
        if (monsterDescription.IsValid)
        {
            HudControl.ShowSubtitle(Util.As<LocalizedStringEntry>(monsterDescription), SubtitleCharacterTime);
            yield return new WaitForSeconds(timeForText);
            HudControl.HideSubtitle();
        }
        yield return new WaitForSeconds(timeAfterTextForBookToDisappear);
        _routine = null;
        GameObject.SetActive(false);
    }

    public void StartOver()
    {
        // A vanish still pending from the last night must not hide the book after the reset.
        if (_routine is not null)
        {
            StopRoutine(_routine);
            _routine = null;
        }
        var night = Level.NightIndex;
        GameObject.SetActive(nights is null || nights.Count == 0 || nights.Contains(night));
    }
}
