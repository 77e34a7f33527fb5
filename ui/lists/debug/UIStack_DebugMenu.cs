namespace Olvane.Core.UI;

/// <summary>The debug menu's open panels, each stretched over the stack.</summary>
public class UIStack_DebugMenu : UIStack_Objects<DebugMenu_Panel_Base>
{
    protected override void _Add(DebugMenu_Panel_Base obj_)
    {
        base._Add(obj_);
        var rect = obj_.rectTransform;
        Util.ResetAnchors(rect, Transform, Util.AnchorPreset.FullStretchXY);
        Util.ResetTransform(rect);
    }
}
