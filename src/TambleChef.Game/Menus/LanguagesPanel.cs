using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>
/// The language list: one toggle per language, named after the language code it sets. Opening it scrolls the
/// list to the current language; the choice is kept in the preference store for the next run.
/// </summary>
public sealed class LanguagesPanel : UIView
{
    public const string LanguageKey = "language";
    public const float StopDistance = 20f;
    public const float MinScrollSpeed = 600f;

    public static readonly string[] Languages =
    [
        "English", "French", "Indonesia", "Deutsch", "Spanish", "Italian",
        "Chinese", "Korean", "Japanese", "Russian", "Portuguese", "Vietnamese",
    ];

    public Toggle?[] toggles = [];

    /// <summary>The tick on each toggle, in the toggles' order: it marks the language in use.</summary>
    public GameObject?[] chosenMarks = [];
    public GameObject? uiLanguagePanel;
    public UiRect? ContentRect;

    /// <summary>The window the list is seen through; the list never scrolls further than its rows reach past it.</summary>
    public UiRect? listWindow;
    public FrameAnimator? animator;
    public bool isScrolled;
    public int targetScrollValue;
    public int index;

    /// <summary>Applies the language chosen in an earlier run, when it is one of the game's.</summary>
    public static void RestoreLanguage()
    {
        string stored = Prefs.GetString(LanguageKey, "");
        if (Array.IndexOf(Languages, stored) >= 0) Texts.Language = stored;
    }

    /// <summary>Sets and keeps the language; names outside the list are refused.</summary>
    public static void ChooseLanguage(string code)
    {
        if (Array.IndexOf(Languages, code) < 0) return;
        Texts.Language = code;
        Prefs.SetString(LanguageKey, code);
    }

    public override void OnShow() => OnShow(Transform.Parent ?? Transform);

    public override void OnShow(Transform parent)
    {
        ShowOver(parent);
        UIController.Instance?.PushUitoStack(this);
        string current = Texts.Language;
        for (int i = 0; i < toggles.Length; i++)
        {
            if (toggles[i] is not { } toggle) continue;
            bool match = toggle.Name == current;
            toggle.SetIsOnWithoutNotify(match);
            if (match) index = i;
        }
        MarkChosen(current);
        uiLanguagePanel?.SetActive(true);
        animator?.Play("Appear");
        isScrolled = true;
    }

    public override void OnHide()
    {
        animator?.Play("Disappear");
        uiLanguagePanel?.SetActive(false);
        UIController.Instance?.PopUiOutStack(this);
    }

    /// <summary>0 for the first row of four; later rows sit 310 apart after a 140 margin, never less than one row.</summary>
    public int GetContentScrollPos(int position) => position <= 3 ? 0 : Math.Max(1, position / 4) * 310 + 140;

    // A row brought past the window's top would hide the language it was scrolled to: when every row fits, nothing scrolls.
    int ScrollRoom() => listWindow is null || ContentRect is null ? int.MaxValue : (int)Math.Max(0, ContentRect.Size.Y - listWindow.Size.Y);

    protected override void Update()
    {
        if (!isScrolled || ContentRect is null) return;
        targetScrollValue = Math.Min(GetContentScrollPos(index), ScrollRoom());
        var at = ContentRect.AnchoredPosition;
        float d = targetScrollValue - at.Y;
        if (Math.Abs(d) <= StopDistance)
        {
            isScrolled = false;
            return;
        }
        float step = Math.Max(MinScrollSpeed, 2f * Math.Abs(d)) * Time.DeltaTime;
        ContentRect.AnchoredPosition = new System.Numerics.Vector2(at.X, at.Y + Math.Sign(d) * Math.Min(step, Math.Abs(d)));
    }

    /// <summary>
    /// A toggle turned on picks its language; the chosen one cannot be turned off, as in a toggle group. Either way
    /// the choice is made: the list closes onto the settings, already in that language.
    /// </summary>
    public void OnClickLanguageToggle(string code, bool isOn)
    {
        int position = Array.FindIndex(toggles, t => t is not null && t.Name == code);
        if (!isOn)
        {
            if (position == index && position >= 0 && Texts.Language == code)
            {
                toggles[position]!.SetIsOnWithoutNotify(true);
                Close();
            }
            return;
        }
        if (position >= 0)
        {
            index = position;
            for (int i = 0; i < toggles.Length; i++)
                if (i != position) toggles[i]?.SetIsOnWithoutNotify(false);
        }
        ChooseLanguage(code);
        MarkChosen(Texts.Language);
        Close();
    }

    // Only a list on screen closes: a choice made while it is hidden leaves the panel stack alone.
    void Close()
    {
        if (uiLanguagePanel is { ActiveSelf: true }) OnHide();
    }

    void MarkChosen(string language)
    {
        for (int i = 0; i < chosenMarks.Length; i++)
            chosenMarks[i]?.SetActive(i < toggles.Length && toggles[i]?.Name == language);
    }

    public void OnClickEnglishToggle(bool isOn) => OnClickLanguageToggle("English", isOn);
    public void OnClickFrenchToggle(bool isOn) => OnClickLanguageToggle("French", isOn);
    public void OnClickIndonesiaToggle(bool isOn) => OnClickLanguageToggle("Indonesia", isOn);
    public void OnClickDeutschToggle(bool isOn) => OnClickLanguageToggle("Deutsch", isOn);
    public void OnClickEspanolToggle(bool isOn) => OnClickLanguageToggle("Spanish", isOn);
    public void OnClickItalianToggle(bool isOn) => OnClickLanguageToggle("Italian", isOn);
    public void OnClickChineseToggle(bool isOn) => OnClickLanguageToggle("Chinese", isOn);
    public void OnClickKoreanToggle(bool isOn) => OnClickLanguageToggle("Korean", isOn);
    public void OnClickJapaneseToggle(bool isOn) => OnClickLanguageToggle("Japanese", isOn);
    public void OnClickRussiaToggle(bool isOn) => OnClickLanguageToggle("Russian", isOn);
    public void OnClickPortugalToggle(bool isOn) => OnClickLanguageToggle("Portuguese", isOn);
    public void OnClickVietnameseToggle(bool isOn) => OnClickLanguageToggle("Vietnamese", isOn);

    /// <summary>The handler bound to the toggle of a language code.</summary>
    /// <summary>A tap on a language's name under its flag: the same as a tap on the flag.</summary>
    public void OnClickName(int position)
    {
        if (position >= 0 && position < toggles.Length && toggles[position] is { } toggle && toggle.Interactable) toggle.IsOn = !toggle.IsOn;
    }

    public Action<bool> HandlerFor(string code) => code switch
    {
        "English" => OnClickEnglishToggle,
        "French" => OnClickFrenchToggle,
        "Indonesia" => OnClickIndonesiaToggle,
        "Deutsch" => OnClickDeutschToggle,
        "Spanish" => OnClickEspanolToggle,
        "Italian" => OnClickItalianToggle,
        "Chinese" => OnClickChineseToggle,
        "Korean" => OnClickKoreanToggle,
        "Japanese" => OnClickJapaneseToggle,
        "Russian" => OnClickRussiaToggle,
        "Portuguese" => OnClickPortugalToggle,
        "Vietnamese" => OnClickVietnameseToggle,
        _ => on => OnClickLanguageToggle(code, on),
    };
}
