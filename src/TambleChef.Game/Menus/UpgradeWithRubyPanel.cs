using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Game.Menus;

/// <summary>
/// The offer to pay an upgrade's coin shortfall in rubies (20 coins to the ruby, at least one); paying takes every
/// coin. One object of the main menu that shows and hides its panel.
/// </summary>
public sealed class UpgradeWithRubyPanel : UIView
{
    public const string CloseRubyUpgradeKey = "close_ruby_upgrade";
    public const int CoinsPerRuby = UpgradePayment.CoinsPerRuby;

    public int ruby;
    /// <summary>The upgrade, told the coins and rubies the offer took.</summary>
    public Action<int, int>? aUpgradeUsingRuby;
    public string upgradeDestination = "";
    public GameObject? panel;
    public Text? coinText;
    public Text? rubyText;
    public FrameAnimator? animator;
    public AudioClip? popUpClip;

    bool showing;
    DelayHandle? hiding;

    /// <summary>Rubies asked for an upgrade of <paramref name="price"/> coins with <paramref name="coins"/> in hand.</summary>
    public static int RubiesFor(int price, int coins) => Math.Max(1, (price - coins) / CoinsPerRuby);

    public void Init(int upgradeGold, Action<int, int> callback, string upgradeDes)
    {
        var data = DataController.Instance!;
        hiding?.Cancel();
        if (!showing) UIController.Instance?.PushUitoStack(this);
        showing = true;
        upgradeDestination = upgradeDes;
        AudioController.Instance?.PlaySfx(popUpClip);
        panel?.SetActive(true);
        animator?.Play("Appear");
        if (coinText is not null)
            coinText.Value = data.Gold.ToString(CultureInfo.InvariantCulture) + "/" + upgradeGold.ToString(CultureInfo.InvariantCulture);
        ruby = RubiesFor(upgradeGold, data.Gold);
        if (rubyText is not null) rubyText.Value = ruby.ToString(CultureInfo.InvariantCulture);
        aUpgradeUsingRuby = callback;
    }

    public void OnClickUpgrade()
    {
        var data = DataController.Instance;
        if (!showing || data?.gameData is null) return;
        if (data.Ruby < ruby)
        {
            FindObjectOfType<ShopController>()?.OpenShopPanel(3);
            return;
        }
        int coins = data.Gold;
        data.Ruby -= ruby;
        data.Gold = 0;
        data.SaveData(true);
        var upgrade = aUpgradeUsingRuby;
        aUpgradeUsingRuby = null;
        upgrade?.Invoke(coins, ruby);
        Close();
        APIController.Instance?.LogEventSpentRuby(ruby, upgradeDestination);
    }

    public override void OnHide()
    {
        if (!showing) return;
        Prefs.SetInt(CloseRubyUpgradeKey, 1);
        aUpgradeUsingRuby = null;
        Close();
    }

    void Close()
    {
        if (!showing) return;
        showing = false;
        UIController.Instance?.PopUiOutStack(this);
        animator?.Play("Disappear");
        hiding = Delay.Call(0.25f, () => panel?.SetActive(false), owner: this);
    }
}
