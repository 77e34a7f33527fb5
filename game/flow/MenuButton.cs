using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Flow;

/// <summary>
/// A button of the 3D menu. It fires on a gaze or a held mouse kept on its box for half a second, on a
/// released click on the box, on a tap passed in by the menu background, or through its UI button; it
/// then sends its message with an integer to the menu controller's object.
/// </summary>
public class MenuButton : Behaviour
{
    public const float DwellSeconds = 0.5f;
    public const float CoolDownSeconds = 1f;
    public const float RayLength = 100f;

    /// <summary>The reticle's colour while a menu button fills it.</summary>
    public static readonly Color DwellColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public string msg = "";
    public int integer;
    public List<ManagedEntryRef> selections = [];
    public int defaultSelection;
    public int selection;
    public int skipMe = -1;
    public float timer;
    public BoxCollider? box;
    public Text? uiText;
    public TextMesh? textMesh;

    protected override void Awake()
    {
        box = GetComponent<BoxCollider>();
        textMesh = GetComponent<TextMesh>();
        uiText = GetComponentInChildren<Text>();
        SetSelection(defaultSelection);
    }

    /// <summary>Shows option <paramref name="s"/> on the label.</summary>
    public void SetSelection(int s)
    {
        selection = s;
        if (selections is null || selections.Count == 0)
        {
            return;
        }
        if (uiText is null)
        {
            uiText = GetComponentInChildren<Text>(includeInactive: true);
            if (uiText is null)
            {
                Debug.LogError("Cannot find text component.", this);
            }
        }
        ShowSelection();
    }

    public void ShowOptions()
    {
    }

    /// <summary>Advances to the next option (passing over <see cref="skipMe"/>) and sends it.</summary>
    public void Fire()
    {
        if (selections is { Count: > 0 })
        {
            var count = selections.Count;
            selection = Next(selection, count);
            if (selection == skipMe)
            {
                selection = Next(selection, count);
            }
            ShowSelection();
        }
        Send(selection);
    }

    /// <summary>Sends the fixed <see cref="integer"/>; UI buttons call this on click.</summary>
    public void FireWithInt() => Send(integer);

    /// <summary>Fires when a ray from the main camera through the screen point hits this button's box.</summary>
    public void Touched(System.Numerics.Vector3 screenPoint)
    {
        if (HitsBox(screenPoint))
        {
            Fire();
        }
    }

    protected override void Update()
    {
        if (uiText is not null)
        {
            return; // a labelled button is clicked through its UI button
        }
        if (timer < 0f)
        {
            timer += Time.DeltaTime;
            return;
        }
        var vr = LevelLogic.instance is { mode: CameraController.Mode.VR };
        var released = Input.GetMouseButtonUp(0);
        if (vr || Input.GetMouseButton(0) || released)
        {
            var point = vr
                ? new System.Numerics.Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f)
                : Input.MousePosition;
            if (HitsBox(point))
            {
                timer += Time.DeltaTime;
                ReticleFiller.Color = DwellColor;
                ReticleFiller.Fill = timer * 2f;
                if (timer >= DwellSeconds || (!vr && released))
                {
                    Fire();
                    timer = -CoolDownSeconds;
                }
                return;
            }
        }
        timer = 0f;
    }

    private static int Next(int s, int count) => ((s + 1) % count + count) % count;

    private void ShowSelection()
    {
        if (uiText is null || selections is null || selection < 0 || selection >= selections.Count)
        {
            return;
        }
        uiText.text = Util.As<LocalizedStringEntry>(selections[selection])?.GetLocalizedString() ?? "";
    }

    private bool HitsBox(System.Numerics.Vector3 screenPoint)
    {
        if (box is null || !box.Enabled || Camera.Main is not { } cam)
        {
            return false;
        }
        return box.Raycast(cam.ScreenPointToRay(screenPoint), out _, RayLength);
    }

    private void Send(int value)
    {
        if (LevelLogic.instance is not { } menu)
        {
            Debug.LogError("SendMessage " + msg + " has no receiver!", this);
            return;
        }
        menu.GameObject.SendMessage(msg, value, SendMessageOptions.RequireReceiver);
    }
}
