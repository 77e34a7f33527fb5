/*
 * Shows the progress of a dwell on renderers, images or both. The static members act on one
 * reticle, picked from the list of enabled ones, and a written fill goes straight to the visuals
 * and stamps the frame. Start prepares the cursor's size and the plane the pointer is projected
 * on. Each Update then decides whether the cursor is drawn, fades and zooms it when that changes,
 * places it, and last lets an unrefreshed fill decay.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// The dwell reticle. Look targets and gaze buttons refresh its fill every frame they dwell; two frames
/// after the last refresh it decays. It follows the finger in touch-like modes and sits centred otherwise.
/// </summary>
public class ReticleFiller : Behaviour
{
    public Renderer? fillRenderer;
    public Image? fillImage;
    public Renderer? emptyRenderer;
    public Image? emptyImage;
    public float decayRate = 1f;
    public string fillPropertyName = "_Fill";
    public string fillColorName = "_Color";
    public RectTransform? cursor;
    public Transform? cursorTransform;
    public Fader? fader;
    public Canvas? canvas;
    public float touchCursorSize = 2f;
    public float zoomTime = 0.25f;
    public float fill;
    public Color color = Color.White;
    /// <summary>
    /// Frame of the last fill refresh; -1 means there is none, and Decay then leaves the fill
    /// alone.
    /// </summary>
    public int stamp = -1;
    public float scale = 1f;
    public bool draw;
    public bool center = true;
    /// <summary>
    /// Seconds since drawing began, held at zoomTime while drawn and running on after the cursor is
    /// released.
    /// </summary>
    public float timeAccrued;
    public Plane probePlane = new(new Vector3(0f, 0f, -1f), 0f);
    public Vector3 cursorStartScale = Vector3.One;

    private static ReticleFiller? s_instance;
    private static readonly List<ReticleFiller> s_all = [];

    private MaterialPropertyBlock? _block;
    private int _fillId;
    private int _colorId;
    private CameraController? _rig;
    private IMenu? _menu;

    /// <summary>
    /// The statics outlive any single reticle, so an engine reset has to empty them.
    /// </summary>
    static ReticleFiller() => World.AddResetHook(static () =>
    {
        s_instance = null;
        s_all.Clear();
    });

    /// <summary>The reticle in use: the one enabled last that is still enabled.</summary>
    public static ReticleFiller? instance => s_instance;

    /// <summary>Every enabled reticle in enabling order.</summary>
    public static IReadOnlyList<ReticleFiller> all => s_all;

    /// <summary>The fill of the reticle in use, 0..1; setting it refreshes the reticle and stamps this frame.</summary>
    public static float Fill
    {
        get => s_instance is { } r ? r.fill : 0f;
        set => s_instance?.SetFill(value);
    }

#pragma warning disable CA1044 // a write-only colour, as every dwell sets it
    public static Color Color
#pragma warning restore CA1044
    {
        set => s_instance?.SetColor(value);
    }

    public static void Enable(bool b) => s_instance?.GameObject.SetActive(b);

    protected override void Awake()
    {
        _block = new MaterialPropertyBlock();
        _fillId = Shader.PropertyToId(fillPropertyName);
        _colorId = Shader.PropertyToId(fillColorName);
        canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        // The search by name runs only when neither reference was assigned; an assigned cursor
        // supplies its own transform below.
        if (cursor is null && cursorTransform is null)
        {
            var t = Transform.FindDeep("Cursor") ?? Transform.FindDeep("cursor");
            cursorTransform = t;
            cursor = t?.GetComponent<RectTransform>();
        }
        cursorTransform ??= cursor?.Transform;
        cursorStartScale = cursorTransform?.LocalScale ?? Vector3.One;
    }

    protected override void Start()
    {
        _rig = CameraController.instance;
        // The menu is looked up only without a camera rig; Update then takes the input mode from
        // it.
        if (_rig is null)
        {
            _menu = Menu.Current;
        }
        // An unknown dpi counts as 160. The scale is 12 over the screen width in inches: 1920
        // pixels at 160 dpi are 12 inches and give 1, while 960 pixels give 2, so narrow screens
        // get a larger cursor.
        var dpi = Screen.Dpi > 0f ? Screen.Dpi : 160f;
        scale = 12f / (Math.Max(1, Screen.Width) / dpi);
        if (cursorTransform is { } c)
        {
            c.LocalScale = new Vector3(touchCursorSize * scale);
            var p = c.LocalPosition;
            var n = new Vector3(0f, 0f, -1f);
            // The plane faces back along z and passes through the cursor's local position: with z
            // = 2, D is 2 and points with z = 2 lie on it.
            probePlane = new Plane(n, -Vector3.Dot(n, p));
        }
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        s_instance = this;
        fill = 0f;
        RefreshFill();
        stamp = -1;
        SetColor(Color.White);
        timeAccrued = 0f;
        // Starting from false makes the first drawn Update count as a change, which starts the
        // zoom and the fade in.
        draw = false;
        center = true;
        fader?.FadeOut(0f, true);
    }

    protected override void OnDisable()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
        s_all.Remove(this);
        // Walks from the newest entry back, dropping dead or disabled reticles, until one can take
        // over; with none left, no reticle is in use.
        for (var i = s_all.Count - 1; i >= 0; i--)
        {
            var r = s_all[i];
            if (IsAlive(r) && r.IsActiveAndEnabled)
            {
                s_instance = r;
                break;
            }
            s_all.RemoveAt(i);
        }
        fader?.FadeOut(0f, true);
    }

    public void SetFill(float value)
    {
        // Out-of-range input is clamped, so 1.3 is stored as 1; writing 0 still stamps the frame.
        fill = Math.Clamp(value, 0f, 1f);
        RefreshFill();
        stamp = Time.FrameCount;
    }

    public float GetFill() => fill;

    public void SetColor(Color c)
    {
        color = c;
        if (fillRenderer is not null && _block is not null)
        {
            // Clear wipes the whole block, so the fill must be written again along with the
            // colour.
            _block.Clear();
            _block.SetFloat(_fillId, fill);
            _block.SetColor(_colorId, c);
            fillRenderer.SetPropertyBlock(_block);
        }
        if (fillImage is not null)
        {
            fillImage.Color = c;
        }
    }

    public void Draw(bool b) => canvas?.GameObject.SetActive(b);

    private void RefreshFill()
    {
        // Both renderers share the one block, so it is cleared and refilled for each. The empty
        // part shows the complement: a fill of 0.3 gives it 0.7.
        if (_block is not null)
        {
            if (fillRenderer is not null)
            {
                _block.Clear();
                _block.SetFloat(_fillId, fill);
                _block.SetColor(_colorId, color);
                fillRenderer.SetPropertyBlock(_block);
            }
            if (emptyRenderer is not null)
            {
                _block.Clear();
                _block.SetFloat(_fillId, 1f - fill);
                emptyRenderer.SetPropertyBlock(_block);
            }
        }
        if (fillImage is not null)
        {
            fillImage.FillAmount = fill;
        }
        if (emptyImage is not null)
        {
            emptyImage.FillAmount = 1f - fill;
        }
    }

    protected override void Update()
    {
        var wasDrawing = draw;
        draw = true;
        center = true;
        var rig = IsAlive(_rig) ? _rig : null;
        var menu = _menu is { IsDestroyed: false } ? _menu : null;
        // A live rig decides the mode alone; without one, any menu mode but VR counts as
        // touch-like. With neither, the cursor is drawn and centred.
        if (rig is not null ? rig.mode == CameraController.Mode.TouchOnly : menu is not null && menu.Mode != CameraController.Mode.VR)
        {
            draw = Input.GetMouseButton(0);
            center = false;
        }
        else if (rig is not null && Level.IsVictory)
        {
            draw = false;
        }

        var dt = Time.DeltaTime;
        timeAccrued += dt;
        if (draw && !wasDrawing)
        {
            timeAccrued = 0f;
            fader?.FadeIn(zoomTime);
        }
        if (draw)
        {
            timeAccrued = MathF.Min(timeAccrued, zoomTime);
        }
        if (!draw && wasDrawing)
        {
            fader?.FadeOut(zoomTime, true);
        }
        // Zoom grows from 0 to 1 while drawn. After release the time is no longer capped, so with
        // zoomTime 0.25 a fully zoomed cursor reaches 2 another 0.25 s later, growing as it fades.
        // A zoomTime of 0 gives 1 at once.
        var zoom = zoomTime > 0f ? Math.Clamp(timeAccrued / zoomTime, 0f, 2f) : 1f;

        if (cursorTransform is { } c)
        {
            if (!center)
            {
                c.LocalScale = new Vector3(touchCursorSize * scale * zoom);
                if (draw)
                {
                    FollowPointer(c);
                }
            }
            else
            {
                c.LocalScale = Vector3.One;
                // Keeps the depth and clears only x and y, which removes any offset left by the
                // pointer.
                c.LocalPosition = new Vector3(0f, 0f, c.LocalPosition.Z);
            }
        }

        Decay(dt);
    }

    /// <summary>
    /// Intersects the pointer's ray with the probe plane in camera space, then converts the hit
    /// back to world space. Without a main camera the cursor stays where it is.
    /// </summary>
    private void FollowPointer(Transform c)
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }
        var camT = cam.Transform;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        var origin = camT.InverseTransformPoint(ray.Origin);
        var dir = camT.InverseTransformDirection(ray.Direction);
        var denom = Vector3.Dot(probePlane.Normal, dir);
        // A ray parallel to the plane never meets it, and dividing by this value would blow up the
        // distance.
        if (MathF.Abs(denom) < 1e-8f)
        {
            return;
        }
        // With the origin at zero, a direction of (0, 0, 1) and D = 2, denom is -1 and the
        // distance is 2. A hit behind the origin comes out negative and is ignored.
        var distance = -(Vector3.Dot(probePlane.Normal, origin) + probePlane.D) / denom;
        if (distance > 0f)
        {
            c.Position = camT.TransformPoint(origin + (dir * distance));
        }
    }

    private void Decay(float dt)
    {
        // A dwell refreshes the stamp every frame; decay starts on the first frame past stamp + 2.
        if (stamp <= 0 || fill <= 0f || Time.FrameCount <= stamp + 2)
        {
            return;
        }
        // A rate of zero or less empties the fill in one step instead of holding it forever.
        if (decayRate <= 0f)
        {
            fill = 0f;
            stamp = -1;
            SetColor(Color.White);
        }
        else
        {
            // At rate 1 a 0.02 s frame takes 0.5 down to 0.48. On reaching 0 the stamp is cleared
            // and the colour returns to white, ready for the next dwell.
            fill = MathF.Max(fill - (decayRate * dt), 0f);
            if (fill <= 0f)
            {
                stamp = -1;
                SetColor(Color.White);
            }
        }
        RefreshFill();
    }
}
