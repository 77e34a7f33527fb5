namespace Velta.Engine;

/// <summary>The ears: positional voices are attenuated and panned from this transform.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> s_enabled = [];

    /// <summary>The first enabled listener on an active object, or none.</summary>
    public static AudioListener? Current
    {
        get
        {
            for (var i = 0; i < s_enabled.Count; i++)
            {
                if (s_enabled[i].IsActiveAndEnabled)
                {
                    return s_enabled[i];
                }
            }
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this))
        {
            s_enabled.Add(this);
        }
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);

    internal static void ResetStatics() => s_enabled.Clear();
}
