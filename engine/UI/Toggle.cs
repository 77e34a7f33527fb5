/*
 * Implements an on/off control and the group that makes several of them exclusive. Clicks, submits
 * and assignments from code all end in Set, which stores the value, consults the group, fades the
 * check mark and then raises the event. The two classes call each other: a toggle turned on calls
 * NotifyToggleOn, which turns the others off through their own Set. A toggle joins its group's
 * list when enabled and leaves it when disabled, and it must be in the list before it notifies.
 */
namespace Velta.Engine.UI;

/// <summary>An on/off selectable; a left click or submit flips it, a group keeps at most one of its toggles on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    public sealed class ToggleEvent : EngineEvent<bool>
    {
    }

    [Cloned]
    private bool _isOn;
    [Cloned]
    private ToggleGroup? _group;

    [field: Cloned]
    public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;

    /// <summary>The check mark, shown while on.</summary>
    [field: Cloned]
    public Graphic? Graphic { get; set; }

    [field: Cloned]
    public ToggleEvent OnValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }
            _group?.UnregisterToggle(this);
            _group = value;
            // An inactive toggle only stores the group here; OnEnable registers it later.
            if (value is not null && IsActiveAndEnabled)
            {
                // Registration comes first because NotifyToggleOn throws for a toggle that is not
                // in its list.
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Takes the same path as IsOn, but the toggles the group turns off in response stay silent
    /// too.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
        {
            return;
        }
        // Stored before the group is asked: AnyTogglesOn must not count this toggle when it goes
        // off, and the others must find it on when it goes on.
        _isOn = value;
        if (_group is not null && IsActiveAndEnabled && _group.IsActiveAndEnabled)
        {
            // With A on and B off in a group that disallows switch-off, setting A to false finds
            // no toggle on, so A returns to true. Setting B to true makes A go off, and A stays
            // off because B already counts as on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                // A group that may not be empty keeps its last toggle on.
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(ToggleTransitionMode == ToggleTransition.None);
        // When the group has put the toggle back on, the value differs from the request and no
        // event is raised. Otherwise the toggles turned off by the group have raised theirs before
        // this one.
        if (sendCallback && _isOn == value)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void PlayEffect(bool instant) =>
        Graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_group is not null)
        {
            _group.RegisterToggle(this);
            if (_isOn && _group.IsActiveAndEnabled)
            {
                _group.NotifyToggleOn(this, false);
            }
        }
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        // The on state is kept while disabled, but the group no longer counts it.
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        // Guards user input only; setting IsOn from code works on a toggle that is not
        // interactable.
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            InternalToggle();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>Keeps at most one registered toggle on; with switch-off disallowed, exactly one once any is on.</summary>
public class ToggleGroup : UIBehaviour
{
    /// <summary>
    /// Kept in registration order without duplicates, which decides what GetFirstActiveToggle
    /// returns.
    /// </summary>
    private readonly List<Toggle> _toggles = [];

    /// <summary>
    /// Consulted only when a toggle goes off, so clearing it turns nothing on by itself.
    /// </summary>
    [field: Cloned]
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>
    /// The toggle must already be on; otherwise, with switch-off disallowed, the last of the others
    /// would put itself back on.
    /// </summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
        {
            throw new ArgumentException("Toggle " + toggle.Name + " is not part of group " + Name + ".", nameof(toggle));
        }
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle))
            {
                continue;
            }
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    public void GetActiveToggles(List<Toggle> results)
    {
        results.Clear();
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                results.Add(t);
            }
        }
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = AllowSwitchOff;
        // Without this the last toggle turned off would switch itself on again. The finally block
        // restores the setting even when a listener throws.
        AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                if (sendCallback)
                {
                    _toggles[i].IsOn = false;
                }
                else
                {
                    _toggles[i].SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }
}
