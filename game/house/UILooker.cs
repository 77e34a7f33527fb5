/*
 * Update tests each frame whether the gaze point lies inside the element's rectangle and adds up
 * the time it stays there. Awake finds the rectangle, canvas and button; OnEnable picks up the
 * current menu and camera rig, so a rig or menu that appears later is noticed only after the next
 * enable. Losing the gaze, leaving gaze mode or being disabled sends a pointer exit and ends the
 * hover.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// Makes a screen button usable by gaze: outside touch mode, holding the view's centre on it for
/// <see cref="activationTime"/> clicks it, filling the reticle meanwhile.
/// </summary>
public class UILooker : UIBehaviour
{
    public float activationTime = 1f;
    public RectTransform? rect;
    public Canvas? canvas;
    public Button? button;
    public float timer;
    public bool hovered;
    public PointerEventData? pointerData;

    private IMenu? _menu;
    private CameraController? _rig;

    protected override void Awake()
    {
        rect = RectTransform;
        canvas = GetComponentInParent<Canvas>(includeInactive: true);
        button = GetComponentInParent<Button>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        timer = 0f;
        hovered = false;
        pointerData = new PointerEventData(EventSystem.Current);
        _menu = Menu.Current;
        _rig = CameraController.instance;
    }

    protected override void OnDisable()
    {
        // The exit event is sent only for a hover in progress, so handlers do not stay highlighted
        // on a disabled element.
        if (hovered)
        {
            Exit();
        }
        hovered = false;
    }

    protected override void Update()
    {
        var rig = IsAlive(_rig) ? _rig : null;
        var menu = _menu is { IsDestroyed: false } ? _menu : null;
        // A live rig decides alone; the menu's mode is asked only when there is no rig, and then
        // only VR counts as gaze.
        var gaze = rig is not null ? rig.mode != CameraController.Mode.TouchOnly : menu is not null && menu.Mode == CameraController.Mode.VR;
        if (!gaze)
        {
            if (hovered)
            {
                Exit();
            }
            hovered = false;
            timer = 0f;
            return;
        }
        // With no rig, gaze can only be true through a menu, so menu is not null here.
        var vr = (rig is not null ? rig.mode : menu!.Mode) == CameraController.Mode.VR;
        // In VR the point is the middle of the screen's left half: on a width of 2000 that is x =
        // 500, against 1000 otherwise.
        var point = new Vector2((vr ? 0.25f : 0.5f) * Screen.Width, 0.5f * Screen.Height);
        var wasHovered = hovered;
        var cam = canvas is not null ? canvas.EventCamera : null;
        hovered = rect is not null && RectTransform.RectangleContainsScreenPoint(rect, point, cam);
        if (!hovered)
        {
            if (wasHovered)
            {
                Exit();
            }
            timer = 0f;
            return;
        }
        timer += Time.DeltaTime;
        // An activation time of zero or less would break the division; it counts as complete on
        // the first hovered frame.
        var progress = activationTime > 0f ? Math.Clamp(timer / activationTime, 0f, 1f) : 1f;
        if (progress > 0f)
        {
            ReticleFiller.Fill = progress;
            ReticleFiller.Color = Palette.UIHoverReticleFill;
        }
        // Sent on each hovered frame, not just the first, so handlers must tolerate repeats.
        ExecuteEvents.Execute(GameObject, Data(point), ExecuteEvents.PointerEnterHandler);
        if (progress >= 1f)
        {
            if (IsAlive(button))
            {
                button.OnClick.Invoke();
            }
            else
            {
                ExecuteEvents.Execute(GameObject, Data(point), ExecuteEvents.PointerDownHandler);
                ExecuteEvents.Execute(GameObject, Data(point), ExecuteEvents.PointerUpHandler);
            }
            // Starting again from zero means a gaze that stays on the element clicks once more
            // after another full activationTime.
            timer = 0f;
        }
    }

    private PointerEventData Data(Vector2 point)
    {
        pointerData ??= new PointerEventData(EventSystem.Current);
        pointerData.Position = point;
        return pointerData;
    }

    private void Exit() => ExecuteEvents.Execute(GameObject, Data(pointerData?.Position ?? Vector2.Zero), ExecuteEvents.PointerExitHandler);
}
