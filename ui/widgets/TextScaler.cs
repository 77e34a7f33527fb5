/*
 * Recomputes a text's font size when the watched side of its rectangle changes. Update and
 * LateUpdate both run Check, which compares that side with lastX or lastY, calls RefreshScale on a
 * difference and then stores the new value. Changing the target or a reference value alone is not
 * noticed, so RefreshScale must be called after it.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Keeps a text's font size proportional to its rectangle's width or height.</summary>
public class TextScaler : Behaviour
{
    public enum TextScalerType
    {
        FromWidth = 0,
        FromHeight = 1,
    }

    public float lastX;
    public float lastY;
    [NonSerialized]
    private RectTransform? _rect;
    public Text? target;
    public TextScalerType scalerType;
    public int referenceFontSize = 12;
    public float referenceRectSize = 100f;

    public RectTransform rect
    {
        get
        {
            // Looked up on first use and again once the held rectangle is gone; an object without
            // one gets it added here.
            if (!EngineObject.IsAlive(_rect))
            {
                _rect = GameObject.GetOrAddComponent<RectTransform>();
            }
            return _rect;
        }
        set => _rect = value;
    }

    protected override void Awake()
    {
        // A target that was already assigned wins over the object's own text.
        if (!EngineObject.IsAlive(target))
        {
            target = GetComponent<Text>();
        }
    }

    protected override void Update() => Check();

    protected override void LateUpdate() => Check();

    private void Check()
    {
        var size = rect.Size;
        switch (scalerType)
        {
            case TextScalerType.FromHeight:
                if (size.Y != lastY)
                {
                    RefreshScale();
                }
                lastY = size.Y;
                break;
            case TextScalerType.FromWidth:
                if (size.X != lastX)
                {
                    RefreshScale();
                }
                lastX = size.X;
                break;
        }
    }

    public void RefreshScale()
    {
        if (EngineObject.IsAlive(target))
        {
            target.FontSize = GetAdjustedTextSize();
        }
    }

    /// <summary>
    /// The cast truncates: width 150 against reference 100 with font size 13 is 19.5 and gives 19.
    /// referenceRectSize must not be zero, as it is the divisor.
    /// </summary>
    public int GetAdjustedTextSize()
    {
        var size = rect.Size;
        return scalerType switch
        {
            TextScalerType.FromHeight => (int)(size.Y / referenceRectSize * referenceFontSize),
            TextScalerType.FromWidth => (int)(size.X / referenceRectSize * referenceFontSize),
            _ => referenceFontSize,
        };
    }
}
