using System.Collections;
using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// A monster's voice: loops while it patrols, hunts, seeks or retreats, and one-shot cues as it is
/// alerted, gives up, bangs on a door, barks or finds the player. Runs on engine time, so the level's
/// pause does not hold the loops.
/// </summary>
public sealed class MonsterSounds : Behaviour
{
    public string patrolSoundGroup = "";
    public float timeBetweenPatrolSounds = 2f;
    public string huntingSoundGroup = "";
    public float timeBetweenHuntingSounds = 2f;
    public string seekingSoundGroup = "";
    public float timeBetweenSeekingSounds = 2f;
    public string alertedSoundGroup = "";
    public string giveUpSoundGroup = "";
    public string retreatingSoundGroup = "";
    public float timeBetweenRetreatingSounds = 2f;
    public string bangOnDoorSoundGroup = "";
    public string barkingSoundGroup = "";
    public string wendleHuntingWithFullBookSoundGroup = "";
    public float timeBetweenWendleFullBookHuntingSounds;
    public Transform? seekingSoundSource;
    public string redEyesOnSoundGroup = "";
    public Monster? monster;
    public Monster.State lastFrameState = Monster.State.Puppet;
    public Routine? patrolCoro;
    public Routine? huntingCoro;
    public Routine? seekingCoro;
    public Routine? retreatCoro;

    // The group the running hunting loop plays: the villain's full-book group replaces the ordinary one.
    private string _huntingGroupPlaying = "";

    protected override void Awake() => monster = GetComponent<Monster>();

    protected override void Update()
    {
        if (monster is not { } m)
        {
            return;
        }
        var s = m.state;
        var l = lastFrameState;
        var t = m.Transform;

        if (!string.IsNullOrEmpty(patrolSoundGroup))
        {
            if (m.Patrolling(s) && !m.Patrolling(l))
            {
                patrolCoro = Restart(patrolCoro, patrolSoundGroup, timeBetweenPatrolSounds);
            }
            else if (!m.Patrolling(s) && m.Patrolling(l))
            {
                patrolCoro = Stop(patrolCoro);
                AudioPackage.StopGroupOnTransform(patrolSoundGroup, t);
            }
        }

        if (m.Hunting(s) && !m.Hunting(l))
        {
            if (m.type == Monster.Type.Wendle && Progression.IsAllPagesCollected() && !string.IsNullOrEmpty(wendleHuntingWithFullBookSoundGroup))
            {
                _huntingGroupPlaying = wendleHuntingWithFullBookSoundGroup;
                huntingCoro = Restart(huntingCoro, wendleHuntingWithFullBookSoundGroup, timeBetweenWendleFullBookHuntingSounds);
            }
            else if (!string.IsNullOrEmpty(huntingSoundGroup))
            {
                _huntingGroupPlaying = huntingSoundGroup;
                huntingCoro = Restart(huntingCoro, huntingSoundGroup, timeBetweenHuntingSounds);
            }
        }
        else if (!m.Hunting(s) && m.Hunting(l))
        {
            huntingCoro = Stop(huntingCoro);
            if (!string.IsNullOrEmpty(_huntingGroupPlaying))
            {
                AudioPackage.StopGroupOnTransform(_huntingGroupPlaying, t);
            }
        }

        if (!string.IsNullOrEmpty(seekingSoundGroup))
        {
            var source = IsAlive(seekingSoundSource) ? seekingSoundSource : t;
            if (m.Seeking(s) && !m.Seeking(l))
            {
                if (timeBetweenSeekingSounds > 0f)
                {
                    seekingCoro = Restart(seekingCoro, seekingSoundGroup, timeBetweenSeekingSounds);
                }
                else
                {
                    HouseAudio.instance?.Play3dSound(seekingSoundGroup, source);
                }
            }
            else if (!m.Seeking(s) && m.Seeking(l))
            {
                if (timeBetweenSeekingSounds > 0f)
                {
                    seekingCoro = Stop(seekingCoro);
                }
                AudioPackage.StopGroupOnTransform(seekingSoundGroup, source);
            }
        }

        if (IsAlerted(s) && !IsAlerted(l))
        {
            PlayOnce(alertedSoundGroup, t);
        }

        if (m.Retreating(s) && !m.Retreating(l))
        {
            PlayOnce(giveUpSoundGroup, t);
            if (!string.IsNullOrEmpty(retreatingSoundGroup))
            {
                retreatCoro = Restart(retreatCoro, retreatingSoundGroup, timeBetweenRetreatingSounds);
            }
        }
        else if (!m.Retreating(s) && m.Retreating(l) && !string.IsNullOrEmpty(retreatingSoundGroup))
        {
            retreatCoro = Stop(retreatCoro);
            AudioPackage.StopGroupOnTransform(retreatingSoundGroup, t);
        }

        if (s == Monster.State.HuntOpenDoor && l != Monster.State.HuntOpenDoor)
        {
            PlayOnce(bangOnDoorSoundGroup, t);
        }

        if (s == Monster.State.Bark && l != Monster.State.Bark)
        {
            PlayOnce(barkingSoundGroup, t);
        }
        else if (s != Monster.State.Bark && l == Monster.State.Bark)
        {
            AudioPackage.StopGroup(barkingSoundGroup);
        }

        if (s == Monster.State.Found && l != Monster.State.Found)
        {
            PlayOnce(redEyesOnSoundGroup, t);
        }

        lastFrameState = s;
    }

    protected override void OnDisable()
    {
        if (AudioPackage.IsPresent && monster is { } m)
        {
            var t = m.Transform;
            AudioPackage.StopGroup(barkingSoundGroup);
            AudioPackage.StopGroupOnTransform(retreatingSoundGroup, t);
            AudioPackage.StopGroupOnTransform(seekingSoundGroup, IsAlive(seekingSoundSource) ? seekingSoundSource : t);
            AudioPackage.StopGroupOnTransform(patrolSoundGroup, t);
            AudioPackage.StopGroupOnTransform(huntingSoundGroup, t);
            AudioPackage.StopGroupOnTransform(wendleHuntingWithFullBookSoundGroup, t);
            AudioPackage.StopGroupOnTransform(redEyesOnSoundGroup, t);
        }
        // The engine ends the routines with the object; forgetting them lets the next spawn start afresh.
        patrolCoro = huntingCoro = seekingCoro = retreatCoro = null;
    }

    private static bool IsAlerted(Monster.State s) => s is Monster.State.Alerted or Monster.State.ReAlert;

    private static void PlayOnce(string group, Transform t)
    {
        if (!string.IsNullOrEmpty(group))
        {
            HouseAudio.instance?.Play3dSound(group, t);
        }
    }

    private Routine? Restart(Routine? running, string group, float timeBetweenSounds)
    {
        Stop(running);
        return StartRoutine(KeepPlayingGroup(group, timeBetweenSounds));
    }

    private Routine? Stop(Routine? running)
    {
        if (running is not null && !running.IsDone)
        {
            StopRoutine(running);
        }
        return null;
    }

    /// <summary>Forever: wait the interval, then play the group at the monster (volume damped as the house audio does) and wait for it to end.</summary>
    public IEnumerator KeepPlayingGroup(string group, float timeBetweenSounds)
    {
        var wait = new WaitForSeconds(timeBetweenSounds);
        while (true)
        {
            yield return wait;
            // The house audio's play-and-wait, inlined so a repetition makes no iterator of its own.
            Voice? voice = null;
            if (HouseAudio.instance is { } audio && monster is { } m)
            {
                audio.CheckOcclusionUsingMonsterNodes(m.Transform, out var volume, out _);
                voice = AudioPackage.Play3DAtTransform(group, m.Transform, volume);
            }
            yield return voice;
        }
    }
}
