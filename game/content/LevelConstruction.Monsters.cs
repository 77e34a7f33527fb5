using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Content;

/// <summary>
/// One monster per kind the nights bring in, active at load (they register as they wake), each with a
/// scare camera of its own outside the monster: the monster despawns as its scare starts.
/// </summary>
internal sealed partial class LevelConstruction
{
    /// <summary>Wake order: the hunters before the dog, so the dog cannot answer its own bark first.</summary>
    internal static readonly Monster.Type[] Kinds =
    [
        Monster.Type.Zombie, Monster.Type.Werewolf, Monster.Type.Clown, Monster.Type.Robot1,
        Monster.Type.GnomeYellow1, Monster.Type.GnomeBlue1, Monster.Type.GnomeRed1, Monster.Type.Wendle, Monster.Type.Dog,
    ];

    /// <summary>The house's page the blue gnome carries in and drops where it dies (hidden at every night start).</summary>
    internal const string GnomePage = "PG_Gnome";

    public const float WalkSpeed = 1.2f;
    public const float RunSpeed = 3f;
    public const float ScareSeconds = 2.5f;

    private (GameObject Monsters, GameObject ScareCams) MonsterRoots() =>
        // Far below the house: each scare camera sees only its own figure against the dark.
        (Root("Monsters", Vector3.Zero), Root("ScareCams", new Vector3(0f, -60f, 0f)));

    private List<Monster> BuildMonsters(GameObject monstersRoot, GameObject scareRoot)
    {
        var list = new List<Monster>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            CurrentObject = kind.ToString();
            var m = BuildMonster(monstersRoot, kind);
            m.inYourFaceCamera = BuildScareCam(scareRoot, kind, i);
            list.Add(m);
        }
        return list;
    }

    private Monster BuildMonster(GameObject parent, Monster.Type kind)
    {
        var monsterLayer = HouseLayers.Of(HouseLayers.Monster);
        // Waiting out of the house until a night spawns it.
        var go = Child(parent, kind.ToString(), new Vector3(0f, -30f, 0f), monsterLayer);
        var figure = MonsterFigures.Build(kind, go.Transform);
        var height = figure.Height;
        var gnome = kind is Monster.Type.GnomeYellow1 or Monster.Type.GnomeBlue1 or Monster.Type.GnomeRed1;
        // Named apart from the figure's "Body", which the animator drives. Under a look target it stops below the
        // target: the sight line to a monster's target must not cross the monster's own hitbox.
        var hitTop = kind == Monster.Type.Wendle || gnome ? HitboxTopUnderTarget(height) : height;
        var hitbox = Child(go, "Hitbox", new Vector3(0f, hitTop * 0.5f, 0f), monsterLayer);
        hitbox.AddComponent<BoxCollider>().Size = new Vector3(0.6f, hitTop, 0.6f);
        if (kind == Monster.Type.Wendle)
        {
            AddCaptureTarget(go, hitTop);
        }
        if (gnome)
        {
            AddKillTarget(go, hitTop);
        }

        var detector = go.AddComponent<PlayerDetector>();
        detector.head = figure.Head;
        var animator = go.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Monster(new ProceduralRigs.MonsterOptions
        {
            AttackIsBool = kind is Monster.Type.Clown or Monster.Type.GnomeRed1,
            FallIsBool = gnome,
            HidingPoses = kind == Monster.Type.Clown,
        });
        var m = go.AddComponent<Monster>();
        m.type = kind;
        m.walkSpeed = WalkSpeed;
        m.runSpeed = RunSpeed;
        m.anim = animator;
        m.head = figure.Head;
        m.seekEyes = figure.SeekEyes;
        m.foundEyes = figure.FoundEyes;
        m.captureVFX = new AssetManagerRef(LevelTemplates.MonsterCapture);
        m.captureSFX = Sound(SoundPrefix(kind) + "death");
        // Gnomes are deaf: as listeners they would swallow the noises meant for the hunters.
        m.summonable = !gnome;
        if (kind == Monster.Type.GnomeBlue1 && house.Collectibles.TryGetValue(GnomePage, out var page))
        {
            // One named page rather than a pooled copy: the night can ask whether it lies in play or was taken,
            // and bring the gnome back with it after a scare took both away, without ever making a second page.
            m.dropObject = page.GameObject;
            // It lies in no room until dropped: the map and the hints find it through the gnome.
            page.room = null;
        }
        AddSounds(go, kind);
        go.AddComponent<MonsterShadower>().assetRef_HardShadowProjectorPrefab = new AssetManagerRef(LevelTemplates.ShadowProjector);
        return m;
    }

    /// <summary>The kind's cues: state loops and one-shots, and the animation events' steps and blows.</summary>
    private void AddSounds(GameObject go, Monster.Type kind)
    {
        var p = SoundPrefix(kind);
        var sounds = go.AddComponent<MonsterSounds>();
        sounds.patrolSoundGroup = Sound(p + "patrol");
        sounds.huntingSoundGroup = Sound(p + "hunting");
        sounds.seekingSoundGroup = Sound(p + "seeking");
        sounds.alertedSoundGroup = Sound(p + "alerted");
        sounds.giveUpSoundGroup = Sound(p + "giveup");
        sounds.retreatingSoundGroup = Sound(p + "retreating");
        sounds.bangOnDoorSoundGroup = Sound(p + "bangdoor");
        sounds.redEyesOnSoundGroup = Sound(p + "redeyes");
        sounds.barkingSoundGroup = Sound(p + "barking");
        sounds.wendleHuntingWithFullBookSoundGroup = Sound(p + "huntfull");
        sounds.timeBetweenWendleFullBookHuntingSounds = 2f;
        var events = go.AddComponent<AnimEvents>();
        events.footstep = Sound(p + "footstep");
        events.moveSound = Sound(p + "move");
        events.attackSound = Sound(p + "attack");
        events.hitSound = Sound(p + "hit");
        events.idleSound = Sound(p + "idle");
    }

    /// <summary>Eye height of a player standing at a node.</summary>
    private const float StandingEye = 1.6f;

    /// <summary>How far a monster's look target sits above its hitbox.</summary>
    private const float TargetAboveHitbox = 0.1f;

    /// <summary>
    /// Top of the hitbox of a monster with a look target: the whole figure when it is shorter than a standing eye
    /// (a gnome), else a little below the eye. The target sits just above it, so the straight line from a standing
    /// eye to the target never dips into the hitbox, and the target stays below the doorways' lintels.
    /// </summary>
    internal static float HitboxTopUnderTarget(float height) => MathF.Min(height, StandingEye - (2f * TargetAboveHitbox));

    /// <summary>A gnome's look target: looking at it long enough kills it (it drops its page, if it carries one).</summary>
    private static void AddKillTarget(GameObject monster, float hitTop)
    {
        var target = AddMonsterTarget(monster, "KillTarget", hitTop);
        target.AddComponent<KillTrigger>();
        target.AddComponent<LookyLoo>().notNodeBased = true;
    }

    /// <summary>The villain's look target: usable from anywhere once the player holds the night's pages.</summary>
    private static void AddCaptureTarget(GameObject monster, float hitTop)
    {
        var target = AddMonsterTarget(monster, "CaptureTarget", hitTop);
        var gate = target.AddComponent<InventoryGate>();
        gate.thingName = Collectible.PageType;
        gate.objectToTrigger = monster;
        target.AddComponent<LookyLoo>().notNodeBased = true;
    }

    /// <summary>
    /// A monster's look target, without a collider of its own: looks and taps hit the monster's hitbox, and a box
    /// around the figure on a sight-blocking layer would hide the monster from the player's sight tests.
    /// </summary>
    private static GameObject AddMonsterTarget(GameObject monster, string name, float hitTop) =>
        Child(monster, name, new Vector3(0f, hitTop + TargetAboveHitbox, 0f), HouseLayers.Of(HouseLayers.Dynamic));

    /// <summary>The start of the kind's sound group names, e.g. "mon_gnome_blue_".</summary>
    private static string SoundPrefix(Monster.Type kind) => kind switch
    {
        Monster.Type.Robot1 => "mon_robot_",
        Monster.Type.GnomeYellow1 => "mon_gnome_yellow_",
        Monster.Type.GnomeBlue1 => "mon_gnome_blue_",
        Monster.Type.GnomeRed1 => "mon_gnome_red_",
        _ => "mon_" + kind.ToString().ToLowerInvariant() + "_",
    };

    /// <summary>
    /// A scare camera far from the house with its own figure lunging at the lens; drawn over the main
    /// camera while the scare lasts.
    /// </summary>
    private JumpScareCam BuildScareCam(GameObject root, Monster.Type kind, int index)
    {
        var go = Child(root, "ScareCam_" + kind, new Vector3(index * 12f, 0f, 0f));
        go.SetActive(false);
        var single = Child(go, "SingleCam", Vector3.Zero);
        var cam = single.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 20f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Depth = 5f;
        cam.CullingMask = new LayerMask(~((1 << HouseLayers.Of(HouseLayers.Hud)) | (1 << HouseLayers.Of(HouseLayers.UI))));
        var dual = Child(go, "DualCam", Vector3.Zero);
        dual.SetActive(false);

        var figureRoot = Child(go, "ScareFigure", new Vector3(0f, 0f, 0.8f));
        figureRoot.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var figure = MonsterFigures.Build(kind, figureRoot.Transform);
        figure.FoundEyes.GameObject.SetActive(true);
        figure.SeekEyes.GameObject.SetActive(false);
        // Head at the eye: the figure stands with its face a hand below the lens.
        figureRoot.Transform.LocalPosition = new Vector3(0f, -(figure.Head.Position.Y - figureRoot.Transform.Position.Y) - 0.08f, 0.75f);
        var lamp = Child(go, "ScareLight", new Vector3(0.2f, -0.5f, 0.3f));
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(0.9f, 0.35f, 0.25f);
        light.Intensity = 3f;
        light.Range = 4f;

        var scare = go.AddComponent<JumpScareCam>();
        scare.singleCamParent = single;
        scare.dualCamParent = dual;
        scare.length = ScareSeconds;
        return scare;
    }
}
