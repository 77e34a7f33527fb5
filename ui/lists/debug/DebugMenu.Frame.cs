using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class DebugMenu
{
    protected override void Update() => _Update();

    protected virtual void _Update()
    {
        // Scaled time: with the game stopped the line stops too.
        var dt = Time.DeltaTime;
        fpsFreqCounter += dt;
        if (fpsFreqCounter >= fpsUpdateFrequency && EngineObject.IsAlive(_upperRightText))
        {
            fpsFreqCounter = 0f;
            _upperRightText.text = "FPS: " + DebugMenuMath.TruncToInt(1f / dt) + "\nv" + GeneratedBuildData.instance.buildVersion;
        }

        if (Input.GetKeyDown(KeyCode.BackQuote))
        {
            RouteBackQuote(Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.LeftCommand));
        }

        // At its first frame the menu moves to the front-most canvas (one drawn by a camera and sorted
        // highest), so a game canvas sorted above the menu's own does not cover it; later only a lost canvas
        // is replaced.
        if (!_frontMostChecked || !EngineObject.IsAlive(_parentCanvas))
        {
            _frontMostChecked = true;
            var front = GetFrontMostCanvas(null);
            if (front is not null && !ReferenceEquals(front, _parentCanvas))
            {
                _parentCanvas = front;
                if (GetComponent<RectTransform>() is { } rect)
                {
                    Util.ResetAnchors(rect, front.Transform, Util.AnchorPreset.FullStretchXY);
                }
            }
        }
        if (EngineObject.IsAlive(_parentCanvas) && !EngineObject.IsAlive(_parentCanvas.WorldCamera))
        {
            if (GetFirstOrthoCamera() is { } ortho)
            {
                _parentCanvas.WorldCamera = ortho;
                _parentCanvas.GameObject.Layer = ortho.GameObject.Layer;
            }
            else if (_parentCanvas.WorldCamera is not null)
            {
                // The camera went with its scene: drawn as an overlay until another camera comes.
                _parentCanvas.WorldCamera = null;
            }
        }
    }

    /// <summary>Back-quote opens the main panel or closes everything; with Left Control or Left Command, the console.</summary>
    protected void RouteBackQuote(bool withModifier_)
    {
        var stack = _uiStack;
        if (withModifier_)
        {
            if (stack is not null && stack.GetCount<DebugMenu_Panel_Console>() > 0)
            {
                _ClearPanels();
            }
            else
            {
                _GotoPanel(typeof(DebugMenu_Panel_Console));
            }
        }
        else if (stack is not null && stack.GetCount<DebugMenu_Panel_Main>() == 0)
        {
            _GotoPanel(typeof(DebugMenu_Panel_Main));
        }
        else
        {
            _ClearPanels();
        }
    }
}
