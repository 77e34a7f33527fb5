using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>
/// Shows the pointer authored for the kind of UI object under it: buttons set themselves as the target when
/// the pointer enters and clear it when it leaves. Raylib offers no custom hardware pointer image, so the
/// desktop shows its standard shape for the kind (hand over buttons, I-beam over text inputs) and the
/// authored image is kept on <see cref="Cursor"/> for a software cursor.
/// </summary>
public class CursorSettings : Behaviour
{
    [NonSerialized]
    private Dictionary<int, CursorSettingsStorage.CursorSetting>? _settingsMap;
    [NonSerialized]
    private CursorSettingsStorage.CursorSetting? _currentSetting;
    [NonSerialized]
    private EngineObject? _target;

    public static CursorSettings instance => ServiceLocator.instance.Resolve<CursorSettings>();

    public EngineObject? Target
    {
        get => _target;
        set => SetTarget(value);
    }

    protected override void Awake()
    {
        _settingsMap = new Dictionary<int, CursorSettingsStorage.CursorSetting>(new EquatableComparer<int>());
        var authored = CursorSettingsStorage.instance.settings;
        if (authored is null)
        {
            return;
        }
        foreach (var setting in authored)
        {
            if (setting is not null)
            {
                _settingsMap[(int)setting.targetType] = setting;
            }
        }
    }

    private void SetTarget(EngineObject? target)
    {
        if (target == _target)
        {
            return;
        }
        _target = target;
        var kind = KindOf(target);
        if (_settingsMap is not null && _settingsMap.TryGetValue((int)kind, out var setting))
        {
            if (!ReferenceEquals(setting, _currentSetting))
            {
                _currentSetting = setting;
                Cursor.SetCursor(setting.cursorTexture, setting.hotspot, ShapeOf(setting.targetType));
            }
            return;
        }
        if (_currentSetting is not null)
        {
            _currentSetting = null;
            Cursor.SetCursor(null, System.Numerics.Vector2.Zero, CursorShape.Default);
        }
    }

    /// <summary>The kind of a target: buttons and input fields of the canvas toolkit; anything else is None.</summary>
    public static CursorSettingsStorage.TargetType KindOf(EngineObject? target)
    {
        if (!IsAlive(target))
        {
            return CursorSettingsStorage.TargetType.None;
        }
        return target switch
        {
            Button => CursorSettingsStorage.TargetType.Button,
            InputField => CursorSettingsStorage.TargetType.TextInput,
            _ => CursorSettingsStorage.TargetType.None,
        };
    }

    /// <summary>The desktop's standard shape standing in for an authored image of that kind.</summary>
    public static CursorShape ShapeOf(CursorSettingsStorage.TargetType kind) => kind switch
    {
        CursorSettingsStorage.TargetType.Button => CursorShape.PointingHand,
        CursorSettingsStorage.TargetType.TextInput => CursorShape.IBeam,
        CursorSettingsStorage.TargetType.DraggableX => CursorShape.ResizeHorizontal,
        CursorSettingsStorage.TargetType.DraggableY => CursorShape.ResizeVertical,
        CursorSettingsStorage.TargetType.DraggableXY => CursorShape.ResizeAll,
        _ => CursorShape.Default,
    };
}
