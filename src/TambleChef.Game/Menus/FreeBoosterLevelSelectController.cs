/*
 * Enabling the button starts an endless icon shuffle that is only for show: the sprite on display
 * is neither stored nor passed on. A click checks energy, clears canEarnReward and asks for a
 * video with three callbacks. The earn callback sets the flag and the close callback spends it to
 * spawn RandomBoosterPanel, so the panel opens only if the earning is reported before the close.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>The play-with-video button of a free-boost level: an earned video opens the booster roulette.</summary>
public sealed class FreeBoosterLevelSelectController : Behaviour
{
    public const string Placement = "free_item";

    public bool canEarnReward;
    public GameObject? RandomBoosterPanel;
    public Image? icon;
    public Sprite?[] icons = [];

    protected override void OnEnable() => RandomIcon();

    public void RandomIcon() => StartRoutine(IconCycle());

    IEnumerator IconCycle()
    {
        while (true)
        {
            int index = Rng.Range(0, FreeBoostPanelController.RouletteSize);
            if (icon is not null && index < icons.Length) icon.Sprite = icons[index];
            yield return Wait.Seconds(0.4f);
        }
    }

    public void OnClickPlayWithFreeBoost()
    {
        var data = DataController.Instance;
        if (data?.gameData is null) return;
        // With energy at 0 and no unlimited energy the click ends at the buy-energy panel, and no
        // video is requested.
        if (!data.IsUnlimitedEnergy() && data.Energy <= 0)
        {
            FindObjectOfType<EnergyController>()?.OpenBuyEnergyPanel();
            return;
        }
        // Cleared before each request, so a reward left from an earlier video cannot count for
        // this one.
        canEarnReward = false;
        AdsController.Instance?.ShowVideoReward(OnEarnAdsReward, OnAdsClose, OnShowAds);
        APIController.Instance?.LogRewardAdsEvent("ads_reward_click", "placement", Placement);
    }

    public void OnEarnAdsReward() => canEarnReward = true;

    public void OnShowAds() => APIController.Instance?.LogRewardAdsEvent("ads_reward_show", "placement", Placement);

    public void OnAdsClose()
    {
        if (!canEarnReward) return;
        // Spent here, so a repeated close callback opens no second panel.
        canEarnReward = false;
        if (RandomBoosterPanel is not null)
        {
            var parent = FindObjectOfType<MainMenuController>()?.cameraCanvas;
            Instantiate(RandomBoosterPanel, parent);
        }
        APIController.Instance?.LogRewardAdsEvent("ads_reward_complete", "placement", Placement);
    }
}
