/*
 * Sets the local scale from the size of a source rectangle measured against referenceSize. Each
 * engine callback passes its own step to RescaleIf, and only the step equal to mode goes on to
 * Rescale, which can also be called directly. Without a live source the scale stays as it is.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Scales its object by the size of a source rectangle relative to a reference size.</summary>
public class RectTransformScaler : Behaviour
{
    public enum Mode
    {
        EveryFrame = 0,
        LateFrame = 1,
        Wake = 2,
        Enable = 3,
        FirstFrame = 4,
    }

    public enum ZScaleMode
    {
        Static = 0,
        SnapX = 1,
        SnapY = 2,
        MinXY = 3,
        MaxXY = 4,
        AverageXY = 5,
    }

    public Mode mode = Mode.EveryFrame;
    public Vector2 referenceSize = new(100f, 100f);
    public Vector2 scaleFactor = Vector2.One;
    public RectTransform? source;
    public ZScaleMode zScaleMode = ZScaleMode.MinXY;

    protected override void Awake()
    {
        // While editing, an unset source falls back to the parent's rectangle; this comes before
        // RescaleIf so that a Wake rescale can already use it.
        if (Util.IsEditing() && source is null && Transform.Parent?.GetComponent<RectTransform>() is { } parent)
        {
            source = parent;
        }
        RescaleIf(Mode.Wake);
    }

    protected override void OnEnable() => RescaleIf(Mode.Enable);

    protected override void Start() => RescaleIf(Mode.FirstFrame);

    protected override void Update() => RescaleIf(Mode.EveryFrame);

    protected override void LateUpdate() => RescaleIf(Mode.LateFrame);

    private void RescaleIf(Mode step)
    {
        if (mode == step)
        {
            Rescale();
        }
    }

    public void Rescale()
    {
        if (!EngineObject.IsAlive(source))
        {
            return;
        }
        var size = source.Rect.Size;
        // A zero reference size would give an infinite scale; that axis is left at scale 1 instead.
        var x = referenceSize.X == 0f ? 1f : 1f + (scaleFactor.X * ((size.X / referenceSize.X) - 1f));
        // scaleFactor sets how much of the size change is taken over: height 150 against reference
        // 100 with factor 0.5 gives 1 + 0.5 * (1.5 - 1) = 1.25.
        var y = referenceSize.Y == 0f ? 1f : 1f + (scaleFactor.Y * ((size.Y / referenceSize.Y) - 1f));
        var z = Transform.LocalScale.Z;
        // Static has no arm of its own and keeps the current Z through the default.
        z = zScaleMode switch
        {
            ZScaleMode.SnapX => x,
            ZScaleMode.SnapY => y,
            ZScaleMode.MinXY => MathF.Min(x, y),
            ZScaleMode.MaxXY => MathF.Max(x, y),
            ZScaleMode.AverageXY => (x + y) * 0.5f,
            _ => z,
        };
        Transform.LocalScale = new Vector3(x, y, z);
    }
}
