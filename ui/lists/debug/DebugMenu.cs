/*
 * Holds the overlay's state and the paths that open, close and tear it down. A click on the corner
 * button or a key press ends in _AddPanel or _ClearPanels; _AddPanel hands the stack a factory,
 * and BuildPanel makes the panel and gives it delegates back to this menu for its own navigation.
 * Buttons and console commands registered here go into the shared Data object, which each panel
 * receives when it is initialized. Destroy and OnDestroy both release the static instance and the
 * canvas the menu built.
 */
using System.Collections;
using System.Numerics;
using Olvane.Core.UI.Internal;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The developer overlay, built in code: a half-transparent "DebugMenu" corner button, a frames-per-second
/// and version line, and a stack of full-screen panels opened with the back-quote key.
/// </summary>
public partial class DebugMenu : Behaviour
{
    public static readonly Vector2 DefaultButtonSize = new(1024f, 32f);
    public static readonly Vector2 DefaultConsoleTextLineSize = new(1024f, 16f);

    [NonSerialized]
    protected UIButton? _toggleButton;
    /// <summary>
    /// The canvas the menu is placed under, which Update may swap for a game canvas. Teardown goes
    /// by _ownCanvas instead, so a game canvas is left alone.
    /// </summary>
    [NonSerialized]
    protected Canvas? _parentCanvas;

    // The canvas this menu built for itself; the only canvas it ever destroys.
    [NonSerialized]
    protected Canvas? _ownCanvas;
    [NonSerialized]
    protected UIStack_DebugMenu? _uiStack;
    [NonSerialized]
    protected Text? _upperRightText;
    [NonSerialized]
    protected bool _hasInit;

    [NonSerialized]
    private bool _frontMostChecked;
    /// <summary>
    /// An interval in seconds of scaled time, not a rate: 0.25 refreshes the line at most four
    /// times a second.
    /// </summary>
    public float fpsUpdateFrequency = 0.25f;
    public float fpsFreqCounter;

    internal UIStack_DebugMenu? Stack => _uiStack;

    internal Text? UpperRightText => _upperRightText;

    internal UIButton? ToggleButton => _toggleButton;

    internal Canvas? ParentCanvas => _parentCanvas;

    /// <summary>Clears the instance when it is this menu, then destroys the canvas it built, or its own object.</summary>
    public void Destroy()
    {
        // Only the registered menu clears the field, so destroying an older menu leaves a newer
        // one in place.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        if (EngineObject.IsAlive(_ownCanvas))
        {
            EngineObject.Destroy(_ownCanvas.GameObject);
        }
        // The menu may have moved off its own canvas, in which case destroying that canvas does
        // not take this object with it.
        if (EngineObject.IsAlive(this))
        {
            EngineObject.Destroy(GameObject);
        }
    }

    /// <summary>
    /// Repeats the cleanup for a menu that goes without a call to Destroy, for example with its
    /// scene.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        // A menu that moved to a game canvas goes with that canvas's scene; its own canvas must not stay behind.
        if (EngineObject.IsAlive(_ownCanvas))
        {
            EngineObject.Destroy(_ownCanvas.GameObject);
        }
    }

    /// <summary>
    /// The text is fixed at registration, with null turned into an empty string; use the Func
    /// overload for a label that can change.
    /// </summary>
    public virtual void AddButtonFunction(string buttonText_, Action? buttonCallback_)
    {
        var text = buttonText_ ?? string.Empty;
        AddButtonFunction(() => text, buttonCallback_);
    }

    public virtual void AddButtonFunction(Func<string> buttonText_, Action? buttonCallback_) =>
        Data.mainMenuButtons.Add(new DebugMenuButtonEntry(buttonText_, buttonCallback_));

    /// <summary>
    /// The name alone is the key, so registering it again replaces the earlier function, even one
    /// with a different number of arguments.
    /// </summary>
    public virtual void AddConsoleCommand<RET>(string command_, Func<RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    public virtual void AddConsoleCommand<ARG1, RET>(string command_, Func<ARG1, RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    public virtual void AddConsoleCommand<ARG1, ARG2, RET>(string command_, Func<ARG1, ARG2, RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    public virtual void AddConsoleCommand<ARG1, ARG2, ARG3, RET>(string command_, Func<ARG1, ARG2, ARG3, RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    public virtual void AddConsoleCommand<ARG1, ARG2, ARG3, ARG4, RET>(string command_, Func<ARG1, ARG2, ARG3, ARG4, RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    public virtual void AddConsoleCommand<ARG1, ARG2, ARG3, ARG4, ARG5, RET>(string command_, Func<ARG1, ARG2, ARG3, ARG4, ARG5, RET> func_) =>
        Data.consoleFunctions[command_] = DebugMenuConsoleFunction.Create(command_, func_);

    /// <summary>
    /// Any open panel counts, so with just the console open a click closes it instead of opening
    /// the main panel.
    /// </summary>
    protected virtual void _Event_ToggleMenu()
    {
        if (_uiStack is null || _uiStack.Count == 0)
        {
            _AddPanel(typeof(DebugMenu_Panel_Main));
        }
        else
        {
            _ClearPanels();
        }
    }

    protected internal virtual void _ClearPanels()
    {
        if (EngineObject.IsAlive(_uiStack))
        {
            _uiStack.Clear();
        }
    }

    /// <summary>
    /// Replaces what is open, while _AddPanel stacks on top. The clearing comes first, so a type
    /// that _AddPanel refuses still leaves the stack empty.
    /// </summary>
    protected internal virtual void _GotoPanel(Type type_)
    {
        _ClearPanels();
        _AddPanel(type_);
    }

    protected internal virtual void _AddPanel(Type type_)
    {
        if (type_ is null || !typeof(DebugMenu_Panel_Base).IsAssignableFrom(type_) || !EngineObject.IsAlive(_uiStack))
        {
            return;
        }
        var menu = this;
        var layer = GameObject.Layer;
        // The stack decides when the factory runs; the layer is the one the menu had when the
        // panel was requested.
        _uiStack.Add(() => menu.BuildPanel(type_, layer));
    }

    private DebugMenu_Panel_Base? BuildPanel(Type type_, int layer_)
    {
        var go = new GameObject(type_.FullName ?? type_.Name);
        if (go.AddComponent(type_) is not DebugMenu_Panel_Base panel)
        {
            // The host object already exists at this point, so it is removed rather than left
            // behind empty.
            EngineObject.Destroy(go);
            return null;
        }
        panel.Initialize(this, Data);
        panel.Event_AddPanel = _AddPanel;
        panel.Event_GotoPanel = _GotoPanel;
        // Runs after Initialize so that children made there get the menu's layer too.
        go.SetLayerRecursively(layer_);
        return panel;
    }

    /// <summary>
    /// The position is that of the pivot, measured from the top-left anchor: pivot (0, 1) with
    /// position (0, 0) puts the button flush in the corner.
    /// </summary>
    public void MoveToggle(Vector2 anchoredPosition, Vector2 pivot)
    {
        if (EngineObject.IsAlive(_toggleButton) && _toggleButton.rectTransform is { } rect)
        {
            rect.Pivot = pivot;
            rect.AnchoredPosition = anchoredPosition;
        }
    }

    /// <summary>Waits a frame at a time until the result is done, then calls back.</summary>
    public IEnumerator CompleteAsyncCoroutine(IAsynchronousResult res, Action? callback)
    {
        // A null result counts as done. Only IsDone is looked at, so the callback is not told
        // whether the work succeeded.
        while (res is not null && !res.IsDone)
        {
            yield return null;
        }
        callback?.Invoke();
    }

    // "Toggle stats display": the top-right line only.
    private void _ToggleStats()
    {
        if (EngineObject.IsAlive(_upperRightText))
        {
            var go = _upperRightText.GameObject;
            go.SetActive(!go.ActiveSelf);
        }
    }

    // "Toggle debug menu": corner button and top-right line flip together; hiding them closes the panels.
    private void _ToggleDebugMenu()
    {
        if (!EngineObject.IsAlive(_toggleButton))
        {
            return;
        }
        // The button's state decides for both. If the stats line was hidden alone, the first call
        // hides the button and the second shows both again. The back-quote key keeps working while
        // they are hidden.
        var wasVisible = _toggleButton.GameObject.ActiveSelf;
        _toggleButton.GameObject.SetActive(!wasVisible);
        if (EngineObject.IsAlive(_upperRightText))
        {
            _upperRightText.GameObject.SetActive(!wasVisible);
        }
        if (wasVisible)
        {
            _ClearPanels();
        }
    }
}
