/*
 * Displays one text and optionally icons in a box that is resized to fit. The text lives in the
 * inherited _data slot, from which Data, Tooltip and DisplayName all read, and the setter and the
 * short SetData overload both lead to the two-argument SetData. That method also finds and keeps
 * the rectangle that SetAnchor works on, so it has to run before an anchor can take effect.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The pooled tooltip box: its text, kept in the pooled data slot, and an optional icon list; sized to the
/// text up to its designed width.
/// </summary>
public class TooltipElement : PoolObject, ISetData<string?>, _ISetDataBase, IDisplayName, ITooltip
{
    public enum TooltipAnchor
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    /// <summary>
    /// Indexed by the numeric TooltipAnchor value, so the order of both must match: BottomRight is
    /// 8 and gives (1, 1).
    /// </summary>
    private static readonly Vector2[] _anchorMap =
    [
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
    ];

    [SerializeField]
    private Text? _text;

    [NonSerialized]
    private IDataDialog? _list_icons;
    [NonSerialized]
    private RectTransform? _rectTransform;
    [NonSerialized]
    private TooltipAnchor _anchor;

    /// <summary>The widest box; the element's own rectangle width from its wake on.</summary>
    public float maxWidth = 200f;

    public Text? TextWidget
    {
        get => _text;
        set => _text = value;
    }

    public IDataDialog? IconList
    {
        get => _list_icons;
        set => _list_icons = value;
    }

    public TooltipAnchor Anchor => _anchor;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // Taken here because SetData later resizes this same rectangle, after which the
            // designed width could no longer be read from it.
            maxWidth = rect.Rect.Width;
        }
    }

    public string? Data
    {
        get => _data as string;
        set => SetData(value, null);
    }

    /// <summary>
    /// Null until a text has been set, despite the non-null type; the same goes for DisplayName.
    /// </summary>
    public string Tooltip => (_data as string)!;

    public string DisplayName => (_data as string)!;

    public void SetData(string? data_) => SetData(data_, null);

    /// <summary>Shows the text and sizes the box to it, 2 units of margin on each side.</summary>
    public virtual void SetData(string? data_, IEnumerable<IDisplayImage>? icons_)
    {
        // Null is stored as an empty string, so Data is not null after this call.
        var text = data_ ?? string.Empty;
        _data = text;
        if (EngineObject.IsAlive(_text))
        {
            _text.text = text;
        }
        if (!EngineObject.IsAlive(_rectTransform))
        {
            _rectTransform = GameObject.GetComponent<RectTransform>();
            if (_rectTransform is null)
            {
                // Without a rectangle the text is still set, but size, depth and icons are left
                // untouched.
                return;
            }
        }
        if (EngineObject.IsAlive(_text))
        {
            // With maxWidth 200, a preferred width of 150 gives a box of 154, while 300 is capped
            // at 200.
            var width = MathF.Min(maxWidth, _text.PreferredWidth + 4f);
            var height = _text.PreferredHeight + 4f;
            _rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
            _rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        if (_list_icons is not null)
        {
            if (icons_ is not null)
            {
                _list_icons.SetData(icons_);
            }
            else
            {
                // A pooled element may still show the icons of its previous use, so no icons means
                // clearing the list.
                _list_icons.Clear();
            }
        }
    }

    public void SetAnchor(TooltipAnchor anchor_)
    {
        _anchor = anchor_;
        // The range check covers enum values cast from other numbers; such a value is stored in
        // _anchor but moves nothing.
        if (EngineObject.IsAlive(_rectTransform) && (int)anchor_ >= 0 && (int)anchor_ < _anchorMap.Length)
        {
            var point = _anchorMap[(int)anchor_];
            // Setting both anchors to the same point pins the box there without stretching it with
            // its parent.
            _rectTransform.AnchorMin = point;
            _rectTransform.AnchorMax = point;
        }
    }
}
