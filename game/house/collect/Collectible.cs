using System.Collections;
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Houses;

/// <summary>
/// Something the player picks up: a page of the magic book, or another kind named by its type (the book, a
/// key). Activating its look target starts the pickup; the item flies into the book, is counted, and makes a
/// noise the monsters hear when it arrives.
/// </summary>
public sealed partial class Collectible : Behaviour
{
    public const string PageType = "page";
    private const float PageRise = 5f;
    private const float ArrivalNoise = 0.4f;
    private static readonly WaitForSeconds s_switchOffDelay = new(0.1f);

    public string collectibleType = PageType;
    public List<int>? activeNights;
    public Room? room;
    public bool collected;
    public AssetManagerRef vfxRef;
    public string? sfx;
    public float timeToCollect;
    public bool startOff;
    public float timer;
    public bool isCollecting;
    public bool isWaitingForBook;
    public MagicBook? book;
    public Transform? bookTransform;
    public bool isPage;
    public Vector3 originalPos;
    public Quaternion originalRotation = Quaternion.Identity;

    private LookyLoo? _loo;
    private LensFlare? _flare;

    protected override void Awake()
    {
        _loo = GetComponent<LookyLoo>();
        _flare = GetComponent<LensFlare>();
    }

    protected override void OnEnable()
    {
        originalPos = Transform.Position;
        originalRotation = Transform.Rotation;
        book = MagicBook.instance;
        isPage = collectibleType == PageType;
        // Searching inactive children finds the animated part without waking a hidden book.
        bookTransform = book is not null ? book.GameObject.GetComponentInChildren<Animator>(includeInactive: true)?.Transform : null;
    }

    /// <summary>Receiver of the look target's "Trigger": a page goes to the book, anything else is taken at once.</summary>
    public void Trigger()
    {
        if (EngineObject.IsAlive(_loo))
        {
            _loo.Enabled = false;
        }
        if (EngineObject.IsAlive(_flare))
        {
            _flare.Enabled = false;
        }
        if (!isPage)
        {
            Collect();
            return;
        }
        var held = MagicBook.instance;
        if (held is null)
        {
            Collect();
            return;
        }
        // Marked before the book is asked: a busy book takes the page in at once, and that must clear the mark.
        isWaitingForBook = true;
        held.CollectMe(this);
    }

    /// <summary>Starts the flight to the book.</summary>
    public void Collect()
    {
        timer = 0f;
        isCollecting = true;
        isWaitingForBook = false;
        if (Transform.ChildCount > 0)
        {
            var hud = Layers.NameToLayer(GameLayers.HUD);
            if (hud >= 0)
            {
                Transform.GetChild(0).GameObject.Layer = hud;
            }
        }
        if (!string.IsNullOrEmpty(sfx))
        {
            var cam = CameraController.instance?.activeCamera;
            if (EngineObject.IsAlive(cam))
            {
                AudioPackage.Play3DAtTransform(sfx, cam, 1f);
            }
        }
    }

    protected override void Update()
    {
        if (!isCollecting)
        {
            return;
        }
        timer += Time.DeltaTime;
        if (timer <= timeToCollect)
        {
            var target = EngineObject.IsAlive(bookTransform) ? bookTransform.Position : originalPos;
            var k = timeToCollect > 0f ? MathX.Clamp01(timer / timeToCollect) : 1f;
            var pos = originalPos + ((target - originalPos) * k);
            if (isPage)
            {
                // A page lifts off on its way and comes down into the book: a rise that only grew would
                // leave it five units above the book at arrival.
                pos += MathX.Up * (PageRise * k * (1f - k));
            }
            Transform.Position = pos;
            return;
        }
        Arrive();
    }

    private void Arrive()
    {
        isCollecting = false;
        collected = true;
        StartRoutine(SwitchOff());
        if (vfxRef.IsValid)
        {
            SpawnArrivalEffect();
        }
        Monster.RespondToSound(Transform, ArrivalNoise);
        CollectionManager.instance?.CollectOne(collectibleType, GameObject.Name);
    }

    private void SpawnArrivalEffect()
    {
        var fx = PoolObject.Spawn(vfxRef, Transform.Position, Transform.Rotation, null, null, null);
        var fxTransform = fx.transform;
        if (fxTransform is null)
        {
            return;
        }
        if (isPage && EngineObject.IsAlive(bookTransform))
        {
            fxTransform.SetParent(bookTransform, worldPositionStays: false);
            fxTransform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        fxTransform.GameObject.SetLayerRecursively(GameObject.Layer);
    }

    private IEnumerator SwitchOff()
    {
        yield return s_switchOffDelay;
        GameObject.SetActive(false);
        // Deactivating ended this routine's future steps, not this one.
        IHouseLevel.Current?.RemoveLooseCollectible(this);
    }

    /// <summary>Puts the item back for the current night; <paramref name="dynamic"/> for one spawned at run time.</summary>
    public void Reset(bool dynamic)
    {
        if (!dynamic)
        {
            var night = Level.NightIndex;
            if (activeNights is null || !activeNights.Contains(night))
            {
                GameObject.SetActive(false);
                return;
            }
            Transform.SetPositionAndRotation(originalPos, originalRotation);
        }
        collected = false;
        isCollecting = false;
        GameObject.SetActive(!startOff);
        if (EngineObject.IsAlive(_flare))
        {
            _flare.Enabled = true;
        }
        if (isPage)
        {
            var layer = Layers.NameToLayer(GameLayers.LookyLoo);
            if (layer >= 0)
            {
                GameObject.SetLayerRecursively(layer);
            }
        }
    }
}
