/*
 * Shows a level and its ruby reward on a copy of the pop-up, pays the reward on a claim and then
 * leads the player onward. Spawn clones this object and Init fills the clone, storing the amount
 * that OnClickClaim later pays and saves. Claiming does not close the pop-up: DelayDeactive does
 * that by itself, and pays nothing.
 */
using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Menus;

/// <summary>The player level-up pop-up with its ruby reward. Kept for the menu, though no flow opens it now.</summary>
public sealed class LevelUpPanelController : Behaviour
{
    public const float CloseDelay = 1f;
    public const int RateUsLevel = 3;

    public AudioClip? popUpClip;
    public Text? levelText;
    public Text? rewardText;
    public Transform? gemProp;
    public GameObject? tapEffect;
    public FrameAnimator? anim;
    public RateUsController? rateUsController;
    public int rewards;

    bool claimed;

    public LevelUpPanelController Spawn(int level, int amount, Transform? parent)
    {
        var copy = Instantiate(this, parent);
        copy.Init(level, amount);
        return copy;
    }

    public void Init(int level, int amount)
    {
        AudioController.Instance?.PlaySfx(popUpClip);
        if (levelText is not null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
        rewards = amount;
        if (rewardText is not null)
        {
            rewardText.Value = amount.ToString(CultureInfo.InvariantCulture);
            rewardText.GameObject.SetActive(true);
        }
        anim?.Play("Appear");
    }

    public void OnClickClaim()
    {
        // One claim per pop-up: a second tap would pay twice.
        if (claimed || DataController.Instance is not { gameData: not null } data) return;
        claimed = true;
        World.Ports.Analytics.LogStandard(StandardEvent.LevelUp);
        var at = (rewardText?.Transform ?? gemProp ?? Transform).Position;
        // IncreaseGem only animates the counter and changes no balance, so the payment is the
        // separate step after it. It comes first because the fly-in takes its starting count from
        // the balance.
        FindObjectOfType<MainMenuController>()?.IncreaseGem(at, rewards);
        data.Ruby += rewards;
        data.SaveData(true);
        if (tapEffect is not null)
        {
            var effect = Instantiate(tapEffect, Transform);
            effect.Transform.Position = at;
            Destroy(effect, 1f);
        }
    }

    public void DelayDeactive()
    {
        anim?.Play("Disappear");
        var parent = Transform.Parent;
        // The animation gets CloseDelay to play before the object is destroyed. Exactly level 3
        // leads to the rate-us pop-up; level 4, or missing player data, goes on to the menu's own
        // chain.
        Delay.Call(CloseDelay, () =>
        {
            if (DataController.Instance?.gameData is not null && DataController.Instance.Level == RateUsLevel) rateUsController?.Spawn(parent, false);
            else FindObjectOfType<MainMenuController>()?.DisplayMenuPanel();
            Destroy(GameObject);
        }, owner: this);
    }
}
