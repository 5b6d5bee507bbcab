/*
 * Shows one shared tip panel for the level detail icons. The objective, limit and condition
 * handlers pick a text key from the current level's type, while the plain one leaves the
 * description as it is; all of them mark the tip open, and Update hides the panel at the next
 * pointer press. Because the handlers share the same icon and amount, each has to set the
 * visibility of both, whatever the previous tip left behind.
 */
using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Input;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The tip of a level detail icon (objective, limit, condition) or a plain tip; the next press anywhere closes it.</summary>
public sealed class TooltipController : Behaviour
{
    public GameObject? tipPanel;
    public Image? icon;
    public Text? amountText;
    public Text? descriptionText;
    public bool isTipOpen;

    /// <summary>
    /// Read afresh at each tap, so a tip follows whichever level is current. Without a controller
    /// or level it is null, and the type switches then give no key.
    /// </summary>
    static LevelData? Level => LevelDataController.Instance?.currentLevel;

    public void OnClickObjectiveTips(Image? tapped)
    {
        tipPanel?.SetActive(true);
        TakePicture(tapped);
        var level = Level;
        int amount = level?.Objective() ?? 0;
        if (amountText is not null)
        {
            amountText.Value = amount.ToString(CultureInfo.InvariantCulture);
            amountText.GameObject.SetActive(true);
        }
        string? key = level?.ObjectiveType() switch
        {
            1 => "tooltip_earn_coin",
            2 => "tooltip_earn_like",
            3 => "tooltip_earn_dish",
            _ => null,
        };
        // Bound through a function because this text carries a number: the amount is captured at
        // the tap and put into the text whenever the function runs.
        if (key is not null && descriptionText is not null) LocalizedText.Bind(descriptionText, () => Format(Texts.Get(key), amount), key);
        isTipOpen = true;
    }

    public void OnClickLimitTips(Image? tapped)
    {
        TakePicture(tapped);
        amountText?.GameObject.SetActive(false);
        string? key = Level?.LimitType() switch
        {
            1 => "tooltip_time_limit",
            2 => "tooltip_cus_limit",
            _ => null,
        };
        if (key is not null && descriptionText is not null) LocalizedText.Set(descriptionText, key);
        tipPanel?.SetActive(true);
        isTipOpen = true;
    }

    public void OnClickConditionTips(Image? tapped)
    {
        TakePicture(tapped);
        amountText?.GameObject.SetActive(false);
        string? key = Level?.ConditionType() switch
        {
            1 => "tooltip_burn_limit",
            2 => "tooltip_throw_limit",
            3 => "tooltip_leave_limit",
            _ => null,
        };
        if (key is not null && descriptionText is not null) LocalizedText.Set(descriptionText, key);
        tipPanel?.SetActive(true);
        isTipOpen = true;
    }

    public void OnClickNormalTip()
    {
        tipPanel?.SetActive(true);
        icon?.GameObject.SetActive(false);
        amountText?.GameObject.SetActive(false);
        isTipOpen = true;
    }

    protected override void Update()
    {
        if (!isTipOpen || !PlayerInput.PointerPressedThisFrame) return;
        tipPanel?.SetActive(false);
        isTipOpen = false;
    }

    void TakePicture(Image? tapped)
    {
        if (icon is null) return;
        // Switched on every time, since a plain tip hides the icon.
        icon.GameObject.SetActive(true);
        if (tapped?.Sprite is { } sprite) icon.Sprite = sprite;
    }

    // A translation with a broken placeholder shows as it stands rather than failing the tap.
    static string Format(string text, int amount)
    {
        try
        {
            // With amount 50, "Earn {0}" gives "Earn 50"; "Earn {1}" has no matching argument, so
            // it throws and comes back unchanged.
            return string.Format(CultureInfo.InvariantCulture, text, amount);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
