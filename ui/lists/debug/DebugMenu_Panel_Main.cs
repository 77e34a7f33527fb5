/*
 * Shows the registered menu entries as clickable rows. The first Initialize builds the scrolling
 * list inside the frame made by the base panel, then passes each entry of DebugMenuData to
 * AddOption in registration order. AddOption creates one pooled element per entry, sets its text
 * and left click, and inserts it before the current last row.
 */
using System.Numerics;
using Olvane.Core.UI.Internal;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The debug menu's first page: a scrolling list with one button per registered main-menu entry, the version label last.</summary>
public class DebugMenu_Panel_Main : DebugMenu_Panel_Base
{
    public const string OptionsListObjectName = "optionsList";

    [NonSerialized]
    protected ScrollingPoolList? _optionsList;

    internal ScrollingPoolList? OptionsList => _optionsList;

    public override void Initialize(DebugMenu parent_, DebugMenuData data_)
    {
        var first = !_hasInit;
        base.Initialize(parent_, data_);
        // A repeated call keeps the rows as they are; building again would add a second list.
        if (!first)
        {
            return;
        }
        Util.ResetAnchors(rectTransform, rectTransform.Transform.Parent, Util.AnchorPreset.FullStretchXY);
        var listGo = new GameObject(OptionsListObjectName) { Layer = GameObject.Layer };
        var listRect = listGo.AddComponent<RectTransform>();
        Util.ResetAnchors(listRect, rectTransform.Transform, Util.AnchorPreset.FullStretchXY);
        _optionsList = listGo.AddComponent<ScrollingPoolList>();
        _optionsList.Init(true);
        _optionsList.ScrollSensitivity = 20f;
        _optionsList.ElementMode = ScrollingPoolList.ListElementMode.Anchor_Mode;
        listRect.SizeDelta = new Vector2(-64f, -64f);
        // Each label is asked for once, here, so later label changes and newly registered entries
        // do not reach this panel.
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
        var element = BaseScrollingPoolListElement.Create<PoolListElement_DebugMenuButton>(null, _optionsList.Transform);
        // An element that could not be created is left out, and the remaining entries are still
        // added.
        if (element is null)
        {
            return;
        }
        var rect = element.rectTransform!;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(0f, DebugMenu.DefaultButtonSize.Y);
        element.SetData(buttonText_);
        element.SetClickEvent(callback_, PointerButton.Left);
        rect.SizeDelta = new Vector2(128f, DebugMenu.DefaultButtonSize.Y);
        Util.ResetTransform(rect);
        // Registering A, B, C gives A, then B A, then B C A. For the first entry the list is empty
        // and the index passed is -1.
        _optionsList.Insert(_optionsList.ElementCount - 1, element);
    }
}
