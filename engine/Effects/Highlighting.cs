namespace Velta.Engine;

public enum HighlightMode
{
    Off,
    Steady,
    Flashing,
}

/// <summary>
/// The per-object outline: off, a steady colour, or flashing between two colours at a rate. The
/// renderer draws an extra silhouette pass in <see cref="CurrentColor"/>; with see-through on it also
/// shows through walls.
/// </summary>
public sealed class OutlineHighlighter : Behaviour
{
    [field: Cloned]
    public HighlightMode Mode { get; private set; }

    [field: Cloned]
    public bool SeeThrough { get; set; } = true;

    [field: Cloned]
    public Color SteadyColor { get; private set; }

    [field: Cloned]
    public Color FlashColorA { get; private set; }

    [field: Cloned]
    public Color FlashColorB { get; private set; }

    /// <summary>Flashes per second.</summary>
    [field: Cloned]
    public float FlashRate { get; private set; }

    public bool IsVisible => Mode != HighlightMode.Off && IsActiveAndEnabled;

    protected override void OnEnable() => EffectsWorld.Add(EffectsWorld.s_highlighters, this);

    protected override void OnDisable() => EffectsWorld.s_highlighters.Remove(this);

    public void SeeThroughOff() => SeeThrough = false;

    public void SeeThroughOn() => SeeThrough = true;

    public void FlashingOn(Color a, Color b, float rate)
    {
        FlashColorA = a;
        FlashColorB = b;
        FlashRate = float.IsFinite(rate) ? Math.Max(0f, rate) : 0f;
        Mode = HighlightMode.Flashing;
    }

    /// <summary>Stops flashing; a steady colour set earlier does not come back by itself.</summary>
    public void FlashingOff()
    {
        if (Mode == HighlightMode.Flashing)
        {
            Mode = HighlightMode.Off;
        }
    }

    public void ConstantOn(Color color)
    {
        SteadyColor = color;
        Mode = HighlightMode.Steady;
    }

    public void Off() => Mode = HighlightMode.Off;

    /// <summary>The outline's colour at <paramref name="time"/> seconds (unscaled time by default).</summary>
    public Color ColorAt(float time) => Mode switch
    {
        HighlightMode.Steady => SteadyColor,
        HighlightMode.Flashing => Color.Lerp(FlashColorA, FlashColorB, 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * FlashRate * time)),
        _ => Color.Clear,
    };

    public Color CurrentColor => ColorAt(Time.UnscaledTime);
}

/// <summary>A lens flare on a light: brightness, colour and the flare's look by name.</summary>
public sealed class LensFlare : Behaviour
{
    [field: Cloned]
    public float Brightness
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    } = 1f;

    [field: Cloned]
    public Color Color { get; set; } = Color.White;

    /// <summary>Which flare image set to draw; swapped by the look targets.</summary>
    [field: Cloned]
    public string Flare { get; set; } = "default";

    protected override void OnEnable() => EffectsWorld.Add(EffectsWorld.s_flares, this);

    protected override void OnDisable() => EffectsWorld.s_flares.Remove(this);
}

/// <summary>
/// A monster's shadow cast from a light: the projector's pose, near and far planes and the transform
/// that casts are what the house's shadow code sets. A renderer projects the caster's silhouette from
/// the projector onto the surfaces it reaches; a caster that draws no mesh gets a disc of
/// <see cref="Radius"/> on the floor where the projection lands.
/// </summary>
public sealed class ShadowProjector : Behaviour
{
    [Cloned]
    private Transform? _drawTarget;

    /// <summary>The transform whose shadow is cast: set here, or by a <see cref="ShadowDrawTarget"/> on the same object.</summary>
    public Transform? DrawTarget
    {
        get => IsAlive(_drawTarget) ? _drawTarget : GetComponent<ShadowDrawTarget>()?.Target;
        set => _drawTarget = value;
    }

    [field: Cloned]
    public float NearClipPlane
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0.01f;
    } = 0.5f;

    [field: Cloned]
    public float FarClipPlane
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 10f;
    } = 10f;

    /// <summary>Radius of the blob, in metres.</summary>
    [field: Cloned]
    public float Radius
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0f, value) : 0.6f;
    } = 0.6f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    [field: Cloned]
    public float Opacity
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.6f;
    } = 0.6f;

    protected override void OnEnable() => EffectsWorld.Add(EffectsWorld.s_projectors, this);

    protected override void OnDisable() => EffectsWorld.s_projectors.Remove(this);

    /// <summary>Where the shadow's centre lands on a horizontal floor at <paramref name="floorY"/>; none when the projection misses it or is out of the clip range.</summary>
    public System.Numerics.Vector3? LandingPoint(float floorY)
    {
        if (!IsAlive(DrawTarget))
        {
            return null;
        }
        var origin = Transform.Position;
        var target = DrawTarget.Position;
        var dir = target - origin;
        if (dir.Y >= -1e-5f)
        {
            return null;
        }
        var t = (floorY - origin.Y) / dir.Y;
        var hit = origin + dir * t;
        var distance = (hit - origin).Length();
        return distance < NearClipPlane || distance > FarClipPlane ? null : hit;
    }
}

/// <summary>Names the transform a projector on the same object casts the shadow of.</summary>
public sealed class ShadowDrawTarget : Behaviour
{
    [field: Cloned]
    public Transform? Target { get; set; }
}
