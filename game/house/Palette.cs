/*
 * Keeps one live Palette per scene and maps look-target types to its colours. The instance getter
 * and Awake both fill s_instance, whichever runs first, and a palette that wakes to find another
 * one cached destroys its own object.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class Palette
{
    private static Palette? s_instance;
    /// <summary>
    /// Frame of the last failed search; -1 matches no frame, so the first read does search.
    /// </summary>
    private static int s_missFrame = -1;

    /// <summary>The scene's palette, looked up once and cached; none while the scene has none.</summary>
    public static Palette? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                // The colours are read many times a frame; a scene without a palette is searched once per frame.
                if (s_missFrame == Time.FrameCount)
                {
                    return null;
                }
                s_instance = Scenes.FindFirst<Palette>();
                if (s_instance is null)
                {
                    s_missFrame = Time.FrameCount;
                }
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        // A waking palette is cached even in a frame whose search failed, and since the getter
        // tests s_instance before s_missFrame, it is visible at once.
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
        if (s_instance != this)
        {
            // Removes the whole object, including any other components on it.
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// The run flag matters only for FOOT_PRINTS: DOOR gives Door1 either way. A type not listed
    /// gives green, with or without a palette.
    /// </summary>
    public static Color GetLookyLooColor1(LookyLoo.LookyLooType type, bool run) => type switch
    {
        LookyLoo.LookyLooType.FOOT_PRINTS => run ? FootprintRun1 : FootprintWalk1,
        LookyLoo.LookyLooType.HIDING_PLACE => HidingPlace1,
        LookyLoo.LookyLooType.MOVING_THING => MovingThing1,
        LookyLoo.LookyLooType.COLLECTIBLE => Collectible1,
        LookyLoo.LookyLooType.DOOR => Door1,
        LookyLoo.LookyLooType.LIGHT_SWITCH => LightSwitch1,
        LookyLoo.LookyLooType.MONSTER => Monster1,
        LookyLoo.LookyLooType.TRIGGERER => Triggerer1,
        LookyLoo.LookyLooType.TYPEWRITER => Typewriter1,
        _ => Color.Green,
    };

    public static Color GetLookyLooColor2(LookyLoo.LookyLooType type, bool run) => type switch
    {
        LookyLoo.LookyLooType.FOOT_PRINTS => run ? FootprintRun2 : FootprintWalk2,
        LookyLoo.LookyLooType.HIDING_PLACE => HidingPlace2,
        LookyLoo.LookyLooType.MOVING_THING => MovingThing2,
        LookyLoo.LookyLooType.COLLECTIBLE => Collectible2,
        LookyLoo.LookyLooType.DOOR => Door2,
        LookyLoo.LookyLooType.LIGHT_SWITCH => LightSwitch2,
        LookyLoo.LookyLooType.MONSTER => Monster2,
        LookyLoo.LookyLooType.TRIGGERER => Triggerer2,
        LookyLoo.LookyLooType.TYPEWRITER => Typewriter2,
        _ => Color.Green,
    };
}
