/*
 * Spawns an effect where the LookyLoo on the same object fires. Awake subscribes to that event and
 * picks the effect assets by the component found beside it: walk points get the footprint pair,
 * light switches only an activation effect, and other objects keep their spawners as set.
 * Disabling the component clears the hover pool.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>Plays a pooled burst where its look target fires, in the target's colour.</summary>
public class InteractiveFX : Behaviour
{
    public const string FootPrintHoverAsset = "_FX_FootPrintHover";
    public const string FootPrintActivateAsset = "_FX_FootPrintActivate";
    public const string LightSwitchActivateAsset = "_FX_LightSwitchActivate";

    public FXSpawner hoverFX = new();
    public FXSpawner activateFX = new();

    protected override void Awake()
    {
        if (GetComponent<LookyLoo>() is { } loo)
        {
            loo.onActivated.AddListener(OnLookyLooActivated);
        }
        // A hiding place fails this test and goes on to the light-switch test, so without a switch
        // it keeps its own assets.
        if (GetComponent<PlayerNode>() is { } node && !node.hidingPlace)
        {
            hoverFX.assetRef = new Olvane.SharedCore.AssetManagerRef(FootPrintHoverAsset);
            activateFX.assetRef = new Olvane.SharedCore.AssetManagerRef(FootPrintActivateAsset);
        }
        else if (GetComponent<LightSwitch>() is not null)
        {
            activateFX.assetRef = new Olvane.SharedCore.AssetManagerRef(LightSwitchActivateAsset);
        }
    }

    public void OnLookyLooActivated(Color color, Transform where)
    {
        var copy = activateFX.SpawnFX(color);
        if (copy.transform is { } t && IsAlive(where))
        {
            t.SetPositionAndRotation(where.Position, where.Rotation);
            // World scale is written as local scale, so the sizes match only while the copy has no
            // scaled parent.
            t.LocalScale = where.LossyScale;
        }
    }

    protected override void OnDisable() => hoverFX.ClearFXPool();
}
