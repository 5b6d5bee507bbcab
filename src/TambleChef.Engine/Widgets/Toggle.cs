namespace TambleChef.Engine.Widgets;

/// <summary>An on/off switch: a click flips it, and every change raises its value event with the new state.</summary>
public sealed class Toggle : Selectable
{
    private List<Action<bool>> changeListeners = new();
    private bool on;

    public bool IsOn
    {
        get => on;
        set
        {
            if (on == value)
            {
                return;
            }

            on = value;
            new UiEvent<bool>(changeListeners).Invoke(value);
        }
    }

    public UiEvent<bool> OnValueChanged => new(changeListeners);

    /// <summary>Sets the state without raising the event (scene set-up).</summary>
    public void SetIsOnWithoutNotify(bool value) => on = value;

    protected override void Clicked() => IsOn = !IsOn;
}
