using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The debug menu's first page: one button per registered main-menu entry, the version label last.</summary>
public class DebugMenu_Panel_Main : DebugMenu_Panel_Base
{
    public const string OptionsListObjectName = "optionsList";
    public const float ButtonHeight = 32f;

    protected RectTransform? _optionsList;
    private readonly List<DebugMenuButton> _options = [];

    /// <summary>The option buttons in list order, top first.</summary>
    internal IReadOnlyList<DebugMenuButton> Options => _options;

    public override void Initialize(DebugMenu parent_, DebugMenuData data_)
    {
        var first = !_hasInit;
        base.Initialize(parent_, data_);
        if (!first)
        {
            return;
        }
        Util.ResetAnchors(rectTransform, rectTransform.Transform.Parent, Util.AnchorPreset.FullStretchXY);
        var listGo = new GameObject(OptionsListObjectName);
        _optionsList = listGo.AddComponent<RectTransform>();
        Util.ResetAnchors(_optionsList, rectTransform.Transform, Util.AnchorPreset.FullStretchXY);
        _optionsList.SizeDelta = new Vector2(-64f, -64f);
        foreach (var entry in data_.mainMenuButtons)
        {
            AddOption(entry.Label(), entry.Action);
        }
    }

    /// <summary>Each new option goes before the last one, so the first registered (the version label) ends last.</summary>
    public virtual void AddOption(string buttonText_, Action? callback_)
    {
        if (!EngineObject.IsAlive(_optionsList))
        {
            return;
        }
        var go = new GameObject(DebugMenuButton.ObjectName);
        var rect = go.AddComponent<RectTransform>();
        rect.Transform.SetParent(_optionsList.Transform, false);
        var button = go.AddComponent<DebugMenuButton>();
        button.SetData(buttonText_);
        button.SetClickEvent(callback_, PointerButton.Left);
        var at = Math.Clamp(_options.Count - 1, 0, _options.Count);
        _options.Insert(at, button);
        Layout();
    }

    // A plain column from the top of the list's rectangle.
    private void Layout()
    {
        for (var i = 0; i < _options.Count; i++)
        {
            var rect = _options[i].GetComponent<RectTransform>()!;
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, ButtonHeight);
            rect.AnchoredPosition = new Vector2(0f, -ButtonHeight * i);
            rect.Transform.SiblingIndex = i;
        }
    }
}
