using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Houses;

/// <summary>The per-frame veto of a look target: receivers may only set <see cref="failed"/>.</summary>
public class LookyLooFailArgs
{
    public bool failed;
    public LookyLoo? lookyLoo;
}

/// <summary>Raised every frame a look target is measured, so scene receivers can veto it.</summary>
public class LookyLooFailEvent : EngineEvent<LookyLooFailArgs>
{
}

/// <summary>Raised on activation with the target's second colour and where to play the effect.</summary>
public class LookyLooActivateEvent : EngineEvent<Color, Transform>
{
}

/// <summary>Marker on a look target's object; nothing reads it.</summary>
public class LookyTurn : Behaviour
{
}

/// <summary>Marker designers put on scene objects; nothing reads it.</summary>
public class DoNotCombineMesh : Behaviour
{
}

/// <summary>
/// Something the player can act on by looking at it or tapping it: it glows as the view comes closer,
/// fills the reticle while dwelt on and, after the dwell, sends "Trigger" to every component of its object.
/// </summary>
public partial class LookyLoo : Behaviour
{
    public enum LookyLooType
    {
        UNKNOWN = 0,
        FOOT_PRINTS = 1,
        HIDING_PLACE = 2,
        MOVING_THING = 3,
        COLLECTIBLE = 4,
        DOOR = 5,
        LIGHT_SWITCH = 6,
        MONSTER = 7,
        TRIGGERER = 8,
        TYPEWRITER = 9,
        NUM_TYPES = 10,
    }

    public const string TriggerMessage = "Trigger";
    public const string FootPrintHoverAsset = "_FX_FootPrintHover";

    // Designer fields.
    public float range = 20f;
    public float activateAngle = 10f;
    public float activationTime = 0.6f;
    public float debounceTime = 1f;
    public bool notNodeBased;
    public float glowStartAngle = 45f;
    public bool ignoreCollision;
    public bool menu;
    public LookyLoo? blockingLooky;
    public bool blockingLookyOnlyAfterTriggered = true;
    public LookyLoo? triggerLooky;
    public AssetManagerRef assetRef_PassiveFX;
    public AssetManagerRef assetRef_HoverFX;
    public string? secondary;

    // Run-time state.
    public LookyLooType type;
    public float activationTimer;
    public bool triggerable;
    public bool off;
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public float minDot;
    public float maxDot;
    public int lookyLooLayerMask = -1;
    public int dynamicLayer = -1;
    public Room? room;
    public string? primary;
    public PoolRef passiveFXRef;
    public PoolRef hoverFXRef;
    public Fader[] hoverFaders = [];

    public PlayerNode? playerNode;
    public MovingThing? movingThing;
    public Collectible? collectible;
    public Door? door;
    public LightSwitch? lightSwitch;
    public GameTypewriter? typewriter;
    public Monster? monsterParent;
    public MultiCollider? multiCollider;
    public OutlineBlinger? outlineBlinger;
    public InventoryGate? inventoryGate;
    public Triggerer? triggerer;
    public LensFlare? flare;
    public Fader? fader;
    public LookyTurn? lookyTurn;

    public LookyLooFailEvent onFailCheck = new();
    public LookyLooActivateEvent onActivated = new();

    /// <summary>Engine time of the last activation of any target; holds every target for a second.</summary>
    public static float lastUniversalFiring = float.NegativeInfinity;

    private readonly LookyLooFailArgs _failArgs = new();
    private bool _vetoFailed = true;
    private bool _reportedMissingCollider;

    static LookyLoo() => World.AddResetHook(static () => lastUniversalFiring = float.NegativeInfinity);

    /// <summary>True after an activation that was not a secondary move; cleared when enabled.</summary>
    public bool Triggered { get; private set; }

    /// <summary>Held back while its blocking target is in play (once this one has fired, unless told otherwise).</summary>
    public bool blocked =>
        IsAlive(blockingLooky) && blockingLooky.IsActiveAndEnabled && (!blockingLookyOnlyAfterTriggered || Triggered);

    public bool IsTriggerable() => triggerable;

    protected override void Awake()
    {
        dynamicLayer = Layers.NameToLayer("Dynamic");
        playerNode = GetComponent<PlayerNode>();
        if (playerNode is null)
        {
            movingThing = GetComponent<MovingThing>();
        }
        if (playerNode is null && movingThing is null)
        {
            collectible = GetComponent<Collectible>();
        }
        if (playerNode is null && movingThing is null && collectible is null)
        {
            door = GetComponent<Door>();
        }
        if (playerNode is null && movingThing is null && collectible is null && door is null)
        {
            lightSwitch = GetComponent<LightSwitch>();
        }
        if (playerNode is null && movingThing is null && collectible is null && door is null && lightSwitch is null)
        {
            typewriter = GetComponent<GameTypewriter>();
            if (typewriter is null)
            {
                monsterParent = GetComponentInParent<Monster>(includeInactive: true);
            }
        }
        multiCollider = GetComponent<MultiCollider>();
        outlineBlinger = GetComponent<OutlineBlinger>();
        inventoryGate = GetComponent<InventoryGate>();
        triggerer = GetComponent<Triggerer>();
        flare = GetComponent<LensFlare>();
        lookyTurn = GetComponent<LookyTurn>();
        room = GetComponentInParent<Room>(includeInactive: true);

        if (playerNode is not null && IsAlive(playerNode.ghostBoy))
        {
            fader = playerNode.ghostBoy.GameObject.GetOrAddComponent<Fader>();
            fader.Hide();
        }

        type = movingThing is not null ? LookyLooType.MOVING_THING
            : playerNode is not null ? (playerNode.hidingPlace ? LookyLooType.HIDING_PLACE : LookyLooType.FOOT_PRINTS)
            : monsterParent is not null ? LookyLooType.MONSTER
            : lightSwitch is not null ? LookyLooType.LIGHT_SWITCH
            : door is not null ? LookyLooType.DOOR
            : collectible is not null ? LookyLooType.COLLECTIBLE
            : triggerer is not null ? LookyLooType.TRIGGERER
            : typewriter is not null ? LookyLooType.TYPEWRITER
            : type;

        lookyLooLayerMask = MaskWithout(s_notSight);
        minDot = MathF.Cos(glowStartAngle * (MathF.PI / 180f));
        maxDot = MathF.Cos(activateAngle * (MathF.PI / 180f));
        if (flare is not null)
        {
            primary = flare.Flare;
        }
        if (!assetRef_HoverFX.IsValid && type == LookyLooType.FOOT_PRINTS)
        {
            assetRef_HoverFX = new AssetManagerRef(FootPrintHoverAsset);
        }
        if (outlineBlinger is not null)
        {
            outlineBlinger.Ready();
            outlineBlinger.Enabled = false;
        }
        if (CameraController.instance is { } rig && rig.mode == CameraController.Mode.VR)
        {
            activationTime = 0.8f;
        }
    }

    // Layers a target's sight test looks through: monsters, other targets, hiding boxes and the UI.
    private static readonly string[] s_notSight = ["Monster", "LookyLoo", "HidingBox", "HUD", "UI"];

    // Layers a scene does not name are simply not excluded.
    private static int MaskWithout(params string[] names)
    {
        var mask = -1;
        foreach (var n in names)
        {
            var layer = Layers.NameToLayer(n);
            if (layer >= 0)
            {
                mask &= ~(1 << layer);
            }
        }
        return mask;
    }

    protected override void OnEnable()
    {
        if (movingThing is not null)
        {
            movingThing.Enabled = true;
        }
        if (flare is not null)
        {
            flare.Enabled = true;
            flare.Color = Palette.GetLookyLooColor1(type, false);
        }
        if (assetRef_PassiveFX.IsValid)
        {
            var parent = playerNode?.GhostBoyTransform ?? Transform;
            passiveFXRef = PooledEffects.Spawn(assetRef_PassiveFX, parent);
        }
        if (outlineBlinger is not null)
        {
            outlineBlinger.Enabled = true;
        }
        Triggered = false;
        _vetoFailed = true;
    }

    protected override void OnDisable()
    {
        if (ServiceLocator.shuttingDown || World.IsQuitting)
        {
            return;
        }
        if (IsAlive(movingThing))
        {
            movingThing.OnLookyLooDisabled();
        }
        MakeVisible(0f, 0f);
        activationTimer = 0f;
        passiveFXRef.Despawn(false, true, true);
        hoverFXRef.Despawn(false, true, true);
        if (IsAlive(outlineBlinger))
        {
            outlineBlinger.Enabled = false;
        }
        _vetoFailed = true;
    }
}
