/*
 * Turns clicks on a dialog's close buttons into one close request. OnSpawn wires the live buttons
 * to _Event_Close, which reads the handler only when clicked, so Event_Close may be set or
 * replaced after the spawn. With no handler set, a click does nothing.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A pooled dialog whose close buttons, left or right clicked, raise <see cref="Event_Close"/>; the caller despawns it.</summary>
public class Dialog_Closable : PoolObject, IClosable
{
    private Action? _event_Close;

    [SerializeField]
    protected UIButton[]? _buttons_close;

    private Action? _closeAction;

    public Action? Event_Close
    {
        get => _event_Close;
        set => _event_Close = value;
    }

    public UIButton[]? CloseButtons
    {
        get => _buttons_close;
        set => _buttons_close = value;
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        _SetupButtons();
    }

    protected virtual void _SetupButtons()
    {
        if (_buttons_close is null)
        {
            return;
        }
        // The delegate is made once and reused by later spawns; it still reaches an override of
        // _Event_Close.
        _closeAction ??= _Event_Close;
        foreach (var button in _buttons_close)
        {
            if (!EngineObject.IsAlive(button))
            {
                continue;
            }
            button.SetClickEvent(_closeAction, PointerEventData.InputButton.Left);
            button.SetClickEvent(_closeAction, PointerEventData.InputButton.Right);
        }
    }

    protected virtual void _Event_Close() => _event_Close?.Invoke();
}
