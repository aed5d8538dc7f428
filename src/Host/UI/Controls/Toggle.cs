using Tintaria.Engine;

namespace Tintaria.Host.UI;

/// <summary>
/// An on/off control. <see cref="OnValueChanged"/> is raised for every change, the user's and the code's
/// (<see cref="IsOn"/>); <see cref="SetIsOnWithoutNotify"/> changes it silently. The optional
/// <see cref="Graphic"/> (a check mark) is shown only while on.
/// </summary>
public sealed class Toggle : Selectable, ISwitchable
{
    bool isOn;
    Graphic? graphic;
    ToggleGroup? group;
    UiEvent<bool> onValueChanged = new();

    [NonSerialized]
    ToggleGroup? registeredWith;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            Register();
            if (isOn)
            {
                group?.TurnedOn(this);
            }
        }
    }

    /// <summary>Raised with the new state after every change.</summary>
    public UiEvent<bool> OnValueChanged => onValueChanged ??= new UiEvent<bool>();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Sets the state as a user's change would (a group that forbids switching off keeps it on).</summary>
    public void Switch(bool on)
    {
        if (!IsInteractableNow)
        {
            return;
        }
        if (!on && isOn && group is { AllowSwitchOff: false } && group.IsActiveAndEnabled)
        {
            return;
        }
        IsOn = on;
    }

    protected override void HandleClick() => Switch(!isOn);

    protected override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    void Set(bool value, bool notify)
    {
        if (value == isOn)
        {
            return;
        }
        isOn = value;
        ShowState();
        if (value && group is not null && group.IsActiveAndEnabled)
        {
            group.TurnedOn(this);
        }
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    void Register()
    {
        if (registeredWith == group)
        {
            return;
        }
        registeredWith?.Unregister(this);
        registeredWith = null;
        if (group is not null && IsActiveAndEnabled)
        {
            group.Register(this);
            registeredWith = group;
        }
    }

    void ShowState()
    {
        if (graphic is not null)
        {
            graphic.StateAlpha = isOn ? 1f : 0f;
        }
    }
}
