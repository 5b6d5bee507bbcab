using System.Globalization;
using System.Text;

namespace TambleChef.Engine.Widgets;

/// <summary>
/// A one-line text entry (gift codes, e-mail, password). A click gives it the keyboard; typed text, backspace and
/// Enter then reach it through the world's input queue. Enter sends it (<see cref="OnSubmit"/>); leaving it, by
/// Enter or a tap elsewhere, ends the edit (<see cref="OnEndEdit"/>).
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>What a password field shows for each character.</summary>
    public const char MaskCharacter = '\u2022';

    private List<Action<string>> changeListeners = new();
    private List<Action<string>> endEditListeners = new();
    private List<Action<string>> submitListeners = new();
    private string text = string.Empty;

    /// <summary>The entered text; a change raises <see cref="OnValueChanged"/>. Cut to <see cref="CharacterLimit"/> when set.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = Cut(value ?? string.Empty);
            if (v == text)
            {
                return;
            }

            text = v;
            ViewChanged();
            new UiEvent<string>(changeListeners).Invoke(v);
        }
    }

    /// <summary>Longest accepted text in characters as the player sees them; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    private string placeholder = string.Empty;

    /// <summary>Shown while the text is empty.</summary>
    public string Placeholder
    {
        get => placeholder;
        set => SetShownText(ref placeholder, value);
    }

    private bool password;

    /// <summary>A password: the view shows one <see cref="MaskCharacter"/> per character, never the text.</summary>
    public bool Password
    {
        get => password;
        set => SetShown(ref password, value);
    }

    /// <summary>Holds the keyboard: typed text goes here.</summary>
    public bool IsFocused
    {
        get => isFocused;
        internal set
        {
            if (isFocused == value)
            {
                return;
            }

            isFocused = value;
            ViewChanged();
        }
    }

    private bool isFocused;

    /// <summary>What the view draws in the field: the text, masked for a password.</summary>
    public string Shown => Password ? new string(MaskCharacter, new StringInfo(text).LengthInTextElements) : text;

    public UiEvent<string> OnValueChanged => new(changeListeners);

    public UiEvent<string> OnEndEdit => new(endEditListeners);

    /// <summary>Raised by Enter while the field holds the keyboard.</summary>
    public UiEvent<string> OnSubmit => new(submitListeners);

    public void SetTextWithoutNotify(string value)
    {
        text = Cut(value ?? string.Empty);
        ViewChanged();
    }

    /// <summary>Typed or pasted text, added at the end: line breaks and other control characters are dropped (one line), the rest up to the limit.</summary>
    public void Type(string typed)
    {
        if (string.IsNullOrEmpty(typed) || !IsInteractable)
        {
            return;
        }

        var sb = new StringBuilder(text, text.Length + typed.Length);
        foreach (var c in typed)
        {
            if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }

        Text = sb.ToString();
    }

    /// <summary>Removes the last character as the player sees it (a letter with its accents, an emoji).</summary>
    public void Backspace()
    {
        if (text.Length == 0 || !IsInteractable)
        {
            return;
        }

        var elements = StringInfo.ParseCombiningCharacters(text);
        Text = text[..elements[^1]];
    }

    /// <summary>Enter: ends editing and raises <see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>.</summary>
    public void Submit()
    {
        World.Input.Blur(this, notify: false);
        new UiEvent<string>(submitListeners).Invoke(text);
        new UiEvent<string>(endEditListeners).Invoke(text);
    }

    /// <summary>Gives the field the keyboard (a tap on it does this).</summary>
    public void Focus()
    {
        if (IsInteractable)
        {
            World.Input.Focus(this);
        }
    }

    internal void RaiseEndEdit() => new UiEvent<string>(endEditListeners).Invoke(text);

    protected override void Clicked() => Focus();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            World.Input.Blur(this, notify: false);
        }
    }

    private string Cut(string v)
    {
        if (CharacterLimit <= 0 || v.Length <= CharacterLimit)
        {
            return v;
        }

        var info = new StringInfo(v);
        return info.LengthInTextElements <= CharacterLimit ? v : info.SubstringByTextElements(0, CharacterLimit);
    }
}
