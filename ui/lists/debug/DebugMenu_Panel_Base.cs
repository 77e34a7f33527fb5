/*
 * Gives debug pages their shared frame and their way out. Initialize stores the menu and its data,
 * then builds the background and the Back button once per panel. Pages do not switch themselves:
 * _GotoPanel and _AddPanel pass a panel type to delegates that the owner sets, and do nothing
 * while those are null. Leaving goes through Despawn, whose event lets an ElementStack drop the
 * panel before its object is destroyed.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A full-screen debug panel: a dark background and a "Back" button in the top-left corner.</summary>
public abstract class DebugMenu_Panel_Base : Behaviour, IDespawnable
{
    public const string BackgroundObjectName = "imgBg";
    private static readonly Color s_background = new(0f, 0f, 0f, 0.5f);

    public Action<Type>? Event_GotoPanel;
    public Action<Type>? Event_AddPanel;
    [NonSerialized]
    protected DebugMenu? _parent;
    [NonSerialized]
    protected DebugMenuData? _data;
    [NonSerialized]
    protected Image? _backgroundImage;
    [NonSerialized]
    protected UIButton? _backButton;
    [NonSerialized]
    protected AsynchronousResult? _asyncDespawnRoutine;
    [NonSerialized]
    private RectTransform? _rectTransform;
    /// <summary>
    /// Set by the first Initialize. Derived panels read it before calling the base to learn whether
    /// they still have to build.
    /// </summary>
    [NonSerialized]
    protected bool _hasInit;

    public virtual Action? Event_OnDespawn { get; set; }

    /// <summary>
    /// Looks the component up again when the cached one is missing or destroyed, adding one if the
    /// object has none.
    /// </summary>
    public RectTransform rectTransform => EngineObject.IsAlive(_rectTransform) ? _rectTransform : _rectTransform = GameObject.GetOrAddComponent<RectTransform>();

    public bool IsAsyncDespawning => _asyncDespawnRoutine is { IsDone: false };

    internal UIButton? BackButton => _backButton;

    internal Image? BackgroundImage => _backgroundImage;

    public virtual void Initialize(DebugMenu parent_, DebugMenuData data_)
    {
        _parent = parent_;
        _data = data_;
        // A repeated call still takes the new parent and data above, but must not build a second
        // background and button.
        if (_hasInit)
        {
            return;
        }
        _hasInit = true;
        var bgGo = new GameObject(BackgroundObjectName);
        var bgRect = bgGo.AddComponent<RectTransform>();
        Util.ResetAnchors(bgRect, rectTransform.Transform, Util.AnchorPreset.FullStretchXY);
        _backgroundImage = bgGo.AddComponent<Image>();
        _backgroundImage.Color = s_background;

        _backButton = DebugMenu._CreateDefaultButton(rectTransform.Transform, Util.AnchorPreset.TopLeft);
        var backRect = _backButton.rectTransform!;
        backRect.SizeDelta = new Vector2(90f, 20f);
        // Half of the 90 by 20 size, so a centre-pivoted button sits flush in the corner.
        backRect.AnchoredPosition = new Vector2(45f, -10f);
        DebugMenu._CreateDefaultText(_backButton.Transform, Util.AnchorPreset.FullStretchXY, true).text = "Back";
        _backButton.SetClickEvent(Despawn, PointerEventData.InputButton.Left);
    }

    public virtual IAsynchronousResult AsyncDespawn()
    {
        // A despawn still in progress yields Failure and starts nothing; otherwise the panel goes
        // at once and the returned result has already succeeded.
        if (IsAsyncDespawning)
        {
            return AsynchronousResult.Failure;
        }
        Despawn();
        var done = new AsynchronousResult();
        done.Succeed();
        return done;
    }

    /// <summary>Raises the despawn event (the stack lets go of the panel), then destroys the panel's object.</summary>
    public virtual void Despawn()
    {
        // Raised before the alive check, so listeners are told even when the object is already
        // destroyed.
        Event_OnDespawn?.Invoke();
        if (EngineObject.IsAlive(this))
        {
            EngineObject.Destroy(GameObject);
        }
    }

    public void _GotoPanel(Type type_) => Event_GotoPanel?.Invoke(type_);

    public void _AddPanel(Type type_) => Event_AddPanel?.Invoke(type_);

    public void _GotoPanel<T>() where T : DebugMenu_Panel_Base => _GotoPanel(typeof(T));

    public void _AddPanel<T>() where T : DebugMenu_Panel_Base => _AddPanel(typeof(T));
}
