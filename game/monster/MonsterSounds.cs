/*
 * Turns changes of the monster's state into sound. Update compares this frame's state with
 * lastFrameState, and where a condition has just become true or false it plays a cue, starts or
 * stops a SoundLoop, or silences a group. It then stores the state and ticks the four loops, which
 * decide for themselves when the next play is due. A loop handles only the timing of repeats, so
 * stopping one goes together with a separate call that silences its group. OnDisable silences the
 * groups and stops the loops.
 */
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>
/// A monster's voice: loops while it patrols, hunts, seeks or retreats, and one-shot cues as it is
/// alerted, gives up, bangs on a door, barks or finds the player. Runs on engine time, so the level's
/// pause does not hold the loops.
/// </summary>
public sealed class MonsterSounds : Behaviour
{
    public string patrolSoundGroup = "";
    /// <summary>
    /// For this and the other loop intervals, the time runs before the first play and again after
    /// each play has ended.
    /// </summary>
    public float timeBetweenPatrolSounds = 2f;
    public string huntingSoundGroup = "";
    public float timeBetweenHuntingSounds = 2f;
    public string seekingSoundGroup = "";
    /// <summary>
    /// Zero or less switches seeking from a loop to a single play at the seeking source.
    /// </summary>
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
    /// <summary>
    /// Holds the state handled by the previous Update; the first Update compares against Puppet.
    /// </summary>
    public Monster.State lastFrameState = Monster.State.Puppet;

    // The repeating loops, made once: starting or stopping one as the state changes allocates nothing.
    private readonly SoundLoop _patrolLoop = new();
    private readonly SoundLoop _huntingLoop = new();
    private readonly SoundLoop _seekingLoop = new();
    private readonly SoundLoop _retreatLoop = new();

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
            // Acts on the change, not the state: moving between two states that both count as
            // patrolling leaves the loop running undisturbed.
            if (m.Patrolling(s) && !m.Patrolling(l))
            {
                _patrolLoop.Start(patrolSoundGroup, timeBetweenPatrolSounds);
            }
            else if (!m.Patrolling(s) && m.Patrolling(l))
            {
                // Stopping the loop prevents further plays; the voice already sounding ends only
                // through the group stop.
                _patrolLoop.Stop();
                AudioPackage.StopGroupOnTransform(patrolSoundGroup, t);
            }
        }

        if (m.Hunting(s) && !m.Hunting(l))
        {
            // The group is chosen as the hunt begins. Collecting the last page during a hunt does
            // not switch it until the next hunt starts.
            if (m.type == Monster.Type.Wendle && Level.AllPagesCollected && !string.IsNullOrEmpty(wendleHuntingWithFullBookSoundGroup))
            {
                _huntingGroupPlaying = wendleHuntingWithFullBookSoundGroup;
                _huntingLoop.Start(wendleHuntingWithFullBookSoundGroup, timeBetweenWendleFullBookHuntingSounds);
            }
            else if (!string.IsNullOrEmpty(huntingSoundGroup))
            {
                _huntingGroupPlaying = huntingSoundGroup;
                _huntingLoop.Start(huntingSoundGroup, timeBetweenHuntingSounds);
            }
        }
        else if (!m.Hunting(s) && m.Hunting(l))
        {
            _huntingLoop.Stop();
            // Uses the remembered group, because the page condition may have changed since the
            // loop was started.
            if (!string.IsNullOrEmpty(_huntingGroupPlaying))
            {
                AudioPackage.StopGroupOnTransform(_huntingGroupPlaying, t);
            }
        }

        if (!string.IsNullOrEmpty(seekingSoundGroup))
        {
            // The source is looked up in each Update, so a seeking source that has been destroyed
            // gives way to the monster's transform.
            var source = IsAlive(seekingSoundSource) ? seekingSoundSource : t;
            if (m.Seeking(s) && !m.Seeking(l))
            {
                if (timeBetweenSeekingSounds > 0f)
                {
                    _seekingLoop.Start(seekingSoundGroup, timeBetweenSeekingSounds);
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
                    _seekingLoop.Stop();
                }
                AudioPackage.StopGroupOnTransform(seekingSoundGroup, source);
            }
        }

        // Alerted and ReAlert count as one condition, so passing straight from one to the other
        // does not repeat the cue.
        if (IsAlerted(s) && !IsAlerted(l))
        {
            PlayOnce(alertedSoundGroup, t);
        }

        if (m.Retreating(s) && !m.Retreating(l))
        {
            // The give-up cue sounds at once, while the retreat loop waits one interval before its
            // first play.
            PlayOnce(giveUpSoundGroup, t);
            if (!string.IsNullOrEmpty(retreatingSoundGroup))
            {
                _retreatLoop.Start(retreatingSoundGroup, timeBetweenRetreatingSounds);
            }
        }
        else if (!m.Retreating(s) && m.Retreating(l) && !string.IsNullOrEmpty(retreatingSoundGroup))
        {
            _retreatLoop.Stop();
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

        // Must follow all the comparisons above, or they would see no change. The ticks come last
        // so that a loop stopped in this frame cannot play once more, and one started with a zero
        // interval plays immediately.
        lastFrameState = s;
        _patrolLoop.Tick(m);
        _huntingLoop.Tick(m);
        _seekingLoop.Tick(m);
        _retreatLoop.Tick(m);
    }

    protected override void OnDisable()
    {
        // Groups are silenced whatever the state, including both hunting groups, since either may
        // be sounding. The loops below are stopped even when the audio package is absent.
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
        // The next spawn starts its loops afresh.
        _patrolLoop.Stop();
        _huntingLoop.Stop();
        _seekingLoop.Stop();
        _retreatLoop.Stop();
    }

    private static bool IsAlerted(Monster.State s) => s is Monster.State.Alerted or Monster.State.ReAlert;

    private static void PlayOnce(string group, Transform t)
    {
        // An empty group name means the monster has no such cue.
        if (!string.IsNullOrEmpty(group))
        {
            HouseAudio.instance?.Play3dSound(group, t);
        }
    }

    /// <summary>
    /// One repeating group: wait the interval, play the group at the monster (volume damped as the house audio does),
    /// let it end, and again. Runs on engine time, ticked by the monster's sounds each frame.
    /// </summary>
    private sealed class SoundLoop
    {
        private string _group = "";
        private float _interval;
        /// <summary>
        /// Earliest engine time for the next play; it has no meaning while a voice is being
        /// followed.
        /// </summary>
        private double _due;
        /// <summary>
        /// The play being waited on, or null when the loop is only waiting for its due time.
        /// </summary>
        private Voice? _voice;
        private bool _running;

        public void Start(string group, float interval)
        {
            _group = group;
            _interval = interval;
            _due = Time.ScaledTime + interval;
            _voice = null;
            _running = true;
        }

        /// <summary>
        /// Lets go of the voice without ending it; silencing is left to the caller.
        /// </summary>
        public void Stop()
        {
            _running = false;
            _voice = null;
        }

        /// <summary>
        /// With an interval of 2 started at time 10, the first play comes at 12. If that sound
        /// lasts 3, its end is noticed at 15 and the next play follows at 17.
        /// </summary>
        public void Tick(Monster m)
        {
            if (!_running)
            {
                return;
            }
            if (_voice is { } playing)
            {
                if (playing.IsPlaying)
                {
                    return;
                }
                _voice = null;
                _due = Time.ScaledTime + _interval;
            }
            if (Time.ScaledTime < _due)
            {
                return;
            }
            // Moved forward before the attempt, so a missing house audio or a play that yields no
            // voice is retried after an interval and not in every frame.
            _due = Time.ScaledTime + _interval;
            if (HouseAudio.instance is { } audio)
            {
                // Volume is worked out once per play, from where the monster stands at that
                // moment; later movement affects it only from the next play on.
                audio.CheckOcclusionUsingMonsterNodes(m.Transform, out var volume, out _);
                _voice = AudioPackage.Play3DAtTransform(_group, m.Transform, volume);
            }
        }
    }
}
