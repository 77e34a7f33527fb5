/*
 * Shows how strongly an object is being looked at, through its renderers' property blocks and, in
 * highlight mode, an OutlineHighlighter on each renderer. Ready must run first: it picks the mode
 * and collects the renderers, and until then ScaleBling, OnEnable and OnDisable do nothing. After
 * that ScaleBling turns a look level into a block and an outline state, while enabling and
 * disabling restore the passive and the plain look. The property blocks are static and shared by
 * the instances, so a change inside one reaches beyond a single object.
 */
using Velta.Engine;
using Velta.Game.Nights;

namespace Velta.Game.Houses;

/// <summary>Called before the scene is saved; nothing here needs it.</summary>
public interface IPreSaveListener
{
    void PreSave();
}

/// <summary>Called after an import; nothing here needs it.</summary>
public interface IPostImportListener
{
    void PostImport();
}

/// <summary>
/// An interactable's highlight: a rim glow through shared property blocks, or for collectibles and the
/// typewriter an outline that flashes while passive and holds a colour by look level while looked at.
/// </summary>
public class OutlineBlinger : Behaviour, IPreSaveListener, IPostImportListener
{
    /// <summary>
    /// Read once per object, in Ready; changing it later does not switch objects that are already
    /// initialized.
    /// </summary>
    public static bool onlyHighPriorityHighlights = true;
    public static bool idsInitialized;
    public static int blingColorID;
    public static int rimPower1ID;
    public static int rimPower2ID;
    public static int rimColor1ID;
    public static int rimColor2ID;
    public static MaterialPropertyBlock? rimNormalBlock;
    public static MaterialPropertyBlock? rimSelectedBlock;
    public static MaterialPropertyBlock? highlightNormalBlock;
    public static MaterialPropertyBlock? highlightSelectedBlock;
    public static MaterialPropertyBlock? disabledBlock;

    /// <summary>
    /// Ready sets exactly one of these two modes. KillHighlight can leave both false, which
    /// UpdateBlock treats as plain.
    /// </summary>
    public bool doRimShader;
    public bool doHighlight = true;
    public List<Renderer> renderers = [];
    /// <summary>
    /// Filled only in highlight mode; in rim mode it gains no entries and the block alone carries
    /// the look.
    /// </summary>
    public List<OutlineHighlighter> highlighters = [];
    /// <summary>
    /// The block last applied, compared by reference in UpdateBlock to skip needless writes.
    /// </summary>
    public MaterialPropertyBlock? currentBlock;
    public Collectible? collectible;
    public bool initialized;

    // The blocks hold the palette of the scene that built them; a fresh engine builds them again.
    static OutlineBlinger() => World.AddResetHook(static () => idsInitialized = false);

    public bool Ready()
    {
        if (initialized)
        {
            return true;
        }
        if (!idsInitialized)
        {
            BuildSharedBlocks();
        }
        collectible = GetComponent<Collectible>();
        var important = collectible is not null || GetComponent<GameTypewriter>() is not null;
        doHighlight = onlyHighPriorityHighlights ? important : true;
        doRimShader = !doHighlight;
        var found = GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        foreach (var r in found)
        {
            // Renderers that are disabled at this moment are left out for good, since the list is
            // built only once.
            if (!r.Enabled || r.GetComponent<ParticleEmitter>() is not null)
            {
                continue;
            }
            if (doHighlight)
            {
                highlighters.Add(r.GameObject.GetOrAddComponent<OutlineHighlighter>());
            }
            renderers.Add(r);
        }
        // With null here the comparison in UpdateBlock cannot match, so the first block is really
        // written. The object starts plain until ScaleBling or OnEnable picks another look.
        currentBlock = null;
        initialized = true;
        UpdateBlock(false, true);
        return true;
    }

    private static void BuildSharedBlocks()
    {
        // The ids come first because RimBlock and the SetColor calls below use them as keys.
        blingColorID = Shader.PropertyToId("_BlingColor");
        rimPower1ID = Shader.PropertyToId("_RimPower");
        rimPower2ID = Shader.PropertyToId("_RimPower2");
        rimColor1ID = Shader.PropertyToId("_RimColor");
        rimColor2ID = Shader.PropertyToId("_RimColor2");

        rimNormalBlock = RimBlock(Palette.MovingThingBling, Palette.MinRimPower, Palette.MaxRimPower, Palette.MovingThingOutlineNormal, Color.Black);
        rimSelectedBlock = RimBlock(Color.Clear, Palette.MinRimPower, Palette.MaxRimPower, Palette.MovingThingOutlineActive, Palette.MovingThingOutlineActive);

        // The two highlight blocks set only the bling colour; the rim properties are not
        // overridden, unlike in the rim blocks.
        highlightNormalBlock = new MaterialPropertyBlock();
        highlightNormalBlock.SetColor(blingColorID, Palette.MovingThingBling);

        highlightSelectedBlock = new MaterialPropertyBlock();
        highlightSelectedBlock.SetColor(blingColorID, Color.Clear);

        disabledBlock = RimBlock(Color.Clear, 0f, 0f, Color.Clear, Color.Clear);
        idsInitialized = true;
    }

    private static MaterialPropertyBlock RimBlock(Color bling, float power1, float power2, Color rim1, Color rim2)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(blingColorID, bling);
        block.SetFloat(rimPower1ID, power1);
        block.SetFloat(rimPower2ID, power2);
        block.SetColor(rimColor1ID, rim1);
        block.SetColor(rimColor2ID, rim2);
        return block;
    }

    /// <summary>Shows the highlight for a look level (0 = not looked at, up to 1).</summary>
    public void ScaleBling(float scale)
    {
        if (!initialized)
        {
            return;
        }
        // Selection uses the raw scale and the colour the clamped one: 1.5 selects and blends as
        // 1, while 0 or less means passive.
        UpdateBlock(scale > 0f, false);
        var a = Math.Clamp(scale, 0f, 1f);
        for (var i = 0; i < highlighters.Count; i++)
        {
            var h = highlighters[i];
            if (!IsAlive(h))
            {
                continue;
            }
            if (!doHighlight || !h.IsActiveAndEnabled)
            {
                h.Off();
            }
            else if (scale <= 0f)
            {
                PassiveFlashing(h);
            }
            else
            {
                // Flashing stops before the steady colour is set. A scale of 0.25 gives a colour a
                // quarter of the way from HighlightActive1 to HighlightActive2.
                h.FlashingOff();
                h.ConstantOn(Color.Lerp(Palette.HighlightActive1, Palette.HighlightActive2, a));
            }
        }
    }

    /// <summary>Plain for good: the highlighters go off at the next look change.</summary>
    public void KillHighlight()
    {
        // On a highlighted object doRimShader is already false, so from here on UpdateBlock falls
        // to disabledBlock whatever the look level, and ScaleBling calls Off on each live
        // highlighter.
        doHighlight = false;
        if (initialized)
        {
            UpdateBlock(false, true);
        }
    }

    public void PreSave()
    {
    }

    public void PostImport()
    {
    }

    public void Process()
    {
    }

    protected override void OnEnable()
    {
        if (!initialized)
        {
            return;
        }
        // OnDisable left disabledBlock as the current one, so this choice differs and is written
        // again.
        UpdateBlock(false, false);
        for (var i = 0; i < highlighters.Count; i++)
        {
            var h = highlighters[i];
            if (!IsAlive(h))
            {
                continue;
            }
            h.SeeThroughOff();
            if (doHighlight && h.IsActiveAndEnabled)
            {
                PassiveFlashing(h);
            }
            else
            {
                h.Off();
            }
        }
    }

    protected override void OnDisable()
    {
        if (!initialized)
        {
            return;
        }
        UpdateBlock(false, true);
        for (var i = 0; i < highlighters.Count; i++)
        {
            if (IsAlive(highlighters[i]))
            {
                highlighters[i].Off();
            }
        }
    }

    /// <summary>
    /// Collectibles flash from the palette's first passive colour, other objects from clear; both
    /// flash towards HighlightPassive2.
    /// </summary>
    private void PassiveFlashing(OutlineHighlighter h) =>
        h.FlashingOn(collectible is not null ? Palette.HighlightPassive1 : Color.Clear, Palette.HighlightPassive2, Palette.HighlightFlashRate);

    /// <summary>Sets the chosen shared block on every renderer, only when the choice changes.</summary>
    public void UpdateBlock(bool selected, bool disabled)
    {
        MaterialPropertyBlock? chosen;
        if (doHighlight && !disabled)
        {
            chosen = selected ? highlightSelectedBlock : highlightNormalBlock;
        }
        else if (disabled || !doRimShader)
        {
            chosen = disabledBlock;
        }
        else
        {
            chosen = selected ? rimSelectedBlock : rimNormalBlock;
        }
        // The test relies on the blocks being shared objects. Rebuilt blocks are new references,
        // so they count as a change even with equal contents.
        if (ReferenceEquals(chosen, currentBlock))
        {
            return;
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            if (IsAlive(renderers[i]))
            {
                renderers[i].SetPropertyBlock(chosen);
            }
        }
        currentBlock = chosen;
    }
}
