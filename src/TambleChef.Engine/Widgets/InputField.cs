namespace TambleChef.Engine.Widgets;

/// <summary>A one-line text entry (gift codes). A click focuses it; submitting raises the end-of-edit event.</summary>
public sealed class InputField : Selectable
{
    private List<Action<string>> changeListeners = new();
    private List<Action<string>> endEditListeners = new();
    private string text = string.Empty;

    /// <summary>The entered text; a change raises <see cref="OnValueChanged"/>. Cut to <see cref="CharacterLimit"/> when set.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = value ?? string.Empty;
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }

            if (v == text)
            {
                return;
            }

            text = v;
            new UiEvent<string>(changeListeners).Invoke(v);
        }
    }

    /// <summary>Longest accepted text; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged => new(changeListeners);

    public UiEvent<string> OnEndEdit => new(endEditListeners);

    public void SetTextWithoutNotify(string value) => text = value ?? string.Empty;

    /// <summary>Ends editing (the view's Enter key or leaving the field) and raises <see cref="OnEndEdit"/>.</summary>
    public void Submit()
    {
        IsFocused = false;
        new UiEvent<string>(endEditListeners).Invoke(text);
    }

    protected override void Clicked() => IsFocused = true;

    protected override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
    }
}
