using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Hud;

// A jump scare owns the screen: nothing is drawn over it, neither the HUD camera's book nor any HUD canvas.
public partial class UIChair
{
    private static readonly List<Canvas> s_hiddenCanvases = [];
    private static readonly List<Canvas> s_found = [];
    private static Camera? s_hiddenCamera;

    static UIChair() => World.AddResetHook(static () =>
    {
        s_hiddenCanvases.Clear();
        s_hiddenCamera = null;
    });

    /// <summary>Hides (false) or brings back (true) everything the HUD draws over the view; brings back only what it hid.</summary>
    public static void ShowOverView(bool shown)
    {
        if (shown)
        {
            for (var i = 0; i < s_hiddenCanvases.Count; i++)
            {
                if (IsAlive(s_hiddenCanvases[i]))
                {
                    s_hiddenCanvases[i].Enabled = true;
                }
            }
            s_hiddenCanvases.Clear();
            if (IsAlive(s_hiddenCamera))
            {
                s_hiddenCamera.Enabled = true;
            }
            s_hiddenCamera = null;
            return;
        }
        if (instance is { } hud)
        {
            Hide(hud.canvas);
            if (IsAlive(hud.defautHUDCam) && hud.defautHUDCam.Enabled && !IsAlive(s_hiddenCamera))
            {
                hud.defautHUDCam.Enabled = false;
                s_hiddenCamera = hud.defautHUDCam;
            }
        }
        if (MagicBook.instance is { } book)
        {
            book.GameObject.GetComponentsInChildren(s_found, true);
            for (var i = 0; i < s_found.Count; i++)
            {
                Hide(s_found[i]);
            }
            s_found.Clear();
        }
    }

    private static void Hide(Canvas? canvas)
    {
        if (IsAlive(canvas) && canvas.Enabled && !s_hiddenCanvases.Contains(canvas))
        {
            canvas.Enabled = false;
            s_hiddenCanvases.Add(canvas);
        }
    }
}
