/*
 * Builds a ready-to-run tutorial scene on top of MonsterFixture and gives tests the means to drive
 * and observe it. The constructor registers the sounds, creates the props and wires them into
 * GameTypewriter while its object is inactive, then activates it, places the player and steps one
 * frame. Tests usually call Restart, advance the clock with RunUntil, and read the state, the
 * subtitle and the voice count. The host and its clock belong to the inner fixture, which is also
 * what gets disposed.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The monster fixture's house dressed for the tutorial: a tracker on the rig, the HUD, the typewriter with
/// its director and props, the villain, and voice groups of known length (each line 0.5 s). A hiding place
/// PHide stands by the Hall's nodes, so a villain walking H1 → H3 passes within 3 m of the player there.
/// </summary>
internal sealed class DirectorFixture : IDisposable
{
    public const float LineSeconds = 0.5f;

    public DirectorFixture()
    {
        // Must come first: the rig, the hall, the nodes, the door and the host used below all come
        // from it.
        M = new MonsterFixture();
        Tracker = M.Rig.GameObject.AddComponent<LookyLooTracker>();
        Audio = new GameObject("HouseAudio").AddComponent<HouseAudio>();
        Counter = new GameObject("Collections").AddComponent<CollectionManager>();
        Hud = new HudRig();
        foreach (var g in new[] { "vo_intro_1", "vo_intro_2", "vo_ink", "vo_warn", "vo_mono", "vo_book", "vo_page", "vo_key", "vo_door", "vo_exit", "call", "hide_call", GameTypewriter.DefaultTypingGroup })
        {
            // A mono clip of 48000 × 0.5 = 24000 samples at 48000 per second lasts exactly
            // LineSeconds. The group names must match those assigned to the director further down.
            AudioPackage.RegisterGroup(new SoundGroup(g).Add(new AudioClip(g, new float[(int)(48000 * LineSeconds)], 1, 48000)));
        }

        var hide = new GameObject("PHide");
        hide.Transform.SetParent(M.Hall.Transform, false);
        hide.Transform.Position = new Vector3(6f, 0f, 1f);
        Hide = hide.AddComponent<PlayerNode>();
        Hide.hidingPlace = true;
        var reset = new GameObject("ResetFromDeath");
        reset.Transform.SetParent(M.PlayerNodes["PHall"].Transform, false);

        Wendle = M.AddMonster(Monster.Type.Wendle, "Wendle");

        var tw = new GameObject("TypewriterMaster");
        // Kept inactive while its fields are filled, so the director does not become active with
        // half of its references unset.
        tw.SetActive(false);
        TypewriterLoo = tw.AddComponent<LookyLoo>();
        Director = tw.AddComponent<GameTypewriter>();
        var d = Director;
        d.callForAttentionSound = "call";
        d.hidingEncouragement = "hide_call";
        d.introductionVOList = ["vo_intro_1", "vo_intro_2"];
        d.getInkVO = "vo_ink";
        d.inkRestoredVOList = ["vo_warn"];
        d.wendleIntroWithBooksVOList = ["vo_mono"];
        d.findTheBookVOList = ["vo_book"];
        d.getPageVOList = ["vo_page"];
        d.getKeyVOList = ["vo_key"];
        d.openDoorVOList = ["vo_door"];
        d.roomExitVOList = ["vo_exit"];
        var id = 900300;
        // Reflection gives each public subtitle field an entry named after the field itself, which
        // is what lets SubtitleField tell which line is showing. A new field with the same type
        // and suffix is covered without a change here. The order of GetFields is not guaranteed,
        // so tests should compare names and not ids.
        foreach (var f in typeof(GameTypewriter).GetFields())
        {
            if (f.FieldType == typeof(Olvane.SharedCore.ManagedEntryRef) && f.Name.EndsWith("SubtitleLoc", StringComparison.Ordinal))
            {
                f.SetValue(d, HudFixture.Entry(id++, f.Name));
            }
        }
        InkDrawer = Loo("M_InkDrawer");
        Ink = Loo("C_Ink");
        BookDrawer = Loo("M_BookDrawer");
        Page = Loo("C_TutorialPage");
        Fireplace = Loo("M_Fireplace");
        Key = Loo("C_StudyKey");
        Book = Loo("C_Book");
        Closet = Loo("LS_Closet");
        DoorLoo = M.KitchenDoor.GameObject.AddComponent<LookyLoo>();
        // Reuses the node's LookyLoo if it has one, so that the node does not end up with two.
        var hallNode = M.PlayerNodes["PHall"].GetComponent<LookyLoo>() ?? M.PlayerNodes["PHall"].GameObject.AddComponent<LookyLoo>();
        HallNode = hallNode;
        d.onlyLoosActiveForTutorialStart = [TypewriterLoo, hallNode];
        d.onlyLoosActiveForAfterInk = [hallNode];
        d.inkDrawerLookyLoo = InkDrawer;
        d.inkLoo = Ink;
        d.bookDrawerLoo = BookDrawer;
        d.pageLookyLoo = Page;
        d.fireplaceLookyLoo = Fireplace;
        d.keyLookyLoo = Key;
        // The hall node stands in each of these lists except the door step's, which holds the door
        // alone.
        d.tooBookLoos = [Book, hallNode];
        d.tooPageLoos = [Page, Fireplace, hallNode];
        d.tooLightLoos = [Closet, hallNode];
        d.tooKeyLoos = [Key, hallNode];
        d.tooDoorLoos = [DoorLoo];
        d.roomNeedingLight = M.Kitchen;
        d.doorThatIsBanged = M.KitchenDoor;
        d.wendleSpawnNode = M.Nodes["H1"];
        d.wendleDangerNode = M.Nodes["H3"];
        d.wendleBookNode = M.Nodes["H2"];
        d.resetFromDeathTransform = reset.Transform;
        tw.SetActive(true);


        // The door is shut and locked, and the player placed, before the step, so the frame run
        // there already sees the tutorial's starting layout.
        M.KitchenDoor.open = false;
        M.KitchenDoor.playerLocked = true;
        M.PlacePlayer("PHall", Vector3.UnitZ);
        Host.Step();
        // The level UI's peek stick, which the rig found on its first frame: holding the mouse there at a hiding place hides.
        Host.Input.MousePosition = ScriptedPlayer.PeekStickCentre();
    }

    public MonsterFixture M { get; }

    public HeadlessHost Host => M.Host;

    public LookyLooTracker Tracker { get; }

    public HouseAudio Audio { get; }

    public CollectionManager Counter { get; }

    public HudRig Hud { get; }

    public PlayerNode Hide { get; }

    public Monster Wendle { get; }

    public GameTypewriter Director { get; }

    public LookyLoo TypewriterLoo { get; }

    public LookyLoo InkDrawer { get; }

    public LookyLoo Ink { get; }

    public LookyLoo BookDrawer { get; }

    public LookyLoo Page { get; }

    public LookyLoo Fireplace { get; }

    public LookyLoo Key { get; }

    public LookyLoo Book { get; }

    public LookyLoo Closet { get; }

    public LookyLoo DoorLoo { get; }

    public LookyLoo HallNode { get; }

    public GameTypewriter.State State => Director.state;

    /// <summary>The level's night start.</summary>
    public DirectorFixture Restart()
    {
        // The extra frame lets the restarted director update once before a test looks at it.
        // Returning the fixture allows the call to be chained onto the constructor.
        Director.Restart();
        Host.Step();
        return this;
    }

    /// <summary>Steps until the director is in <paramref name="state"/>; the seconds it took.</summary>
    public float RunUntil(GameTypewriter.State state, float maxSeconds = 30f, float delta = 0.05f)
    {
        // Counts simulated seconds, not real ones. The state is read only between steps, so one
        // entered and left within a single step goes unseen, and the result is precise only to one
        // delta. If the director is already in the wanted state, nothing is stepped and the result
        // is 0.
        var t = 0f;
        while (Director.state != state && t < maxSeconds)
        {
            Host.Step(delta);
            t += delta;
        }
        // Reached on success and on timeout alike; the defaults give up after about 30 / 0.05 =
        // 600 steps and name the state it was stuck in.
        Assert.True(Director.state == state, "still in " + Director.state + " after " + maxSeconds + " s, waiting for " + state);
        return t;
    }

    /// <summary>
    /// Counts the voices that AudioPackage reports for the group, using a new list on each call so
    /// that no earlier result is included.
    /// </summary>
    public int Voices(string group)
    {
        var list = new List<Voice>();
        AudioPackage.GetVoices(group, list);
        return list.Count;
    }

    /// <summary>The text the subtitle panel is typing, by the entry's name (the tests name each entry after its field).</summary>
    public string SubtitleField => UIChair.IsSubtitleOn() ? Hud.SubtitleReveal.fullText.TrimEnd('\n') : "";

    /// <summary>
    /// Makes a bare prop under the hall. The blinger is added before the LookyLoo, so it is already
    /// on the object when the LookyLoo arrives.
    /// </summary>
    private LookyLoo Loo(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(M.Hall.Transform, false);
        go.AddComponent<OutlineBlinger>();
        return go.AddComponent<LookyLoo>();
    }

    public void Dispose() => M.Dispose();
}
