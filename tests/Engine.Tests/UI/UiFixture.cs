/*
 * Supplies the UI tests with canvases, controls and cameras, with simulated clicks and key taps,
 * and with a recorder for pointer events. The control builders go through Rect, so they share one
 * way of placing things. Click and Tap split an action over several stepped frames of the host
 * they are given. Probe is added to objects whose events a test wants to read back in order.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

/// <summary>Builds canvases in code: rectangles placed in screen pixels from the bottom left.</summary>
internal static class UiFixture
{
    /// <summary>
    /// The raycaster is what lets the pointer hit graphics on this canvas; switched off, the canvas
    /// no longer takes hits.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rectangle anchored at the parent's bottom-left corner, pivot bottom left, at (x, y) with size (w, h).</summary>
    public static RectTransform Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors and the pivot at zero make positions add up through parents: (10, 10)
        // inside a panel at (500, 0) lies at (510, 10).
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Add<T>(string name, Component parent, float x, float y, float w, float h) where T : Component, new() =>
        Rect(name, parent, x, y, w, h).GameObject.AddComponent<T>();

    public static Button Button(string name, Component parent, float x, float y, float w = 100, float h = 40)
    {
        var rt = Rect(name, parent, x, y, w, h);
        // Gives the button an area to hit and a graphic to tint.
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        var colors = b.Colors;
        // Without a fade, a change of state shows its full colour in the same frame. A test about
        // fading has to set its own duration.
        colors.FadeDuration = 0f;
        b.Colors = colors;
        return b;
    }

    public static Camera Camera(Vector3 position)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Moving, pressing and releasing each get a frame, so hover is settled before the press. The
    /// pointer stays at the clicked point, and a later click elsewhere first causes an exit there.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 at, int button = 0)
    {
        host.Input.MousePosition = at;
        host.Step();
        host.Input.PressMouse(button);
        host.Step();
        host.Input.ReleaseMouse(button);
        host.Step();
    }

    public static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        // The release needs its own frame; otherwise a second tap of the same key would look like
        // one long hold.
        host.Input.Release(key);
        host.Step();
    }
}

/// <summary>Writes every pointer event it gets into a shared journal as "name.Event".</summary>
internal sealed class Probe : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Shared by all probes, which puts events of different objects into one order. It also keeps
    /// entries from earlier tests, so clear it before relying on its content.
    /// </summary>
    public static readonly List<string> Journal = [];

    private void Log(string what) => Journal.Add(GameObject.Name + "." + what);

    public void OnPointerEnter(PointerEventData eventData) => Log("Enter");

    public void OnPointerExit(PointerEventData eventData) => Log("Exit");

    /// <summary>
    /// The button's name is joined to the event, as in "DownLeft" or "DownRight".
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Log("Down" + eventData.Button);

    public void OnPointerUp(PointerEventData eventData) => Log("Up" + eventData.Button);

    public void OnPointerClick(PointerEventData eventData) => Log("Click" + eventData.Button);

    public void OnBeginDrag(PointerEventData eventData) => Log("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log("Drag");

    public void OnEndDrag(PointerEventData eventData) => Log("EndDrag");

    public void OnScroll(PointerEventData eventData) => Log("Scroll");
}
