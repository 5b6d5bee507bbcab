using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The shop pop-up with its three tabs: 1 packages, 2 boosters (for rubies), 3 rubies. The ruby tab is
/// built for the player's segment when first shown and dropped at the close, so the next opening follows
/// a changed segment. A close without a purchase, back on the bare menu, may offer a few rubies for a video.
/// </summary>
public sealed class ShopController : UIView
{
    public const int PackageTab = 1, ItemTab = 2, RubyTab = 3;
    public const float CloseDelay = 0.15f;
    public const string FreeRubyPlacement = "freeRewardRuby";

    public int tempPanelIndex = PackageTab;
    public bool isOpened;
    public Action? onShopClose;

    public AudioClip? popUpClip;
    public GameObject? shopPanel;

    /// <summary>The shop's own title and close, which give way to a pop-up over the shop.</summary>
    public GameObject? title;
    public GameObject? closeBtn;

    /// <summary>Words saying how to close the shop, shown after the booster lesson's free booster until the shop closes.</summary>
    public GameObject? closeNote;
    public const string CloseNoteKey = "tut_close_shop";
    GameObject?[]? heading;

    public override IReadOnlyList<GameObject?> Heading => heading ??= [title, closeBtn];
    public GameObject? packagePanel;
    public GameObject? itemPanel;
    public GameObject[] rubyPanelTemplates = [];
    public GameObject? rubyPanel;
    public GameObject? freeRubyOfferTemplate;

    /// <summary>Where the free-ruby offer opens (the main menu's overlay canvas).</summary>
    public Transform? overlayCanvas;

    /// <summary>Hands the amount to the free-ruby offer just made (its <c>Init</c>).</summary>
    public Action<GameObject, int>? initFreeRubyOffer;

    bool isPurchasedInapp;

    public bool IsPurchasedInapp
    {
        get => isPurchasedInapp;
        set => isPurchasedInapp = value;
    }

    /// <summary>The open shop of the scene, if any; grants mark their purchase on it.</summary>
    public static ShopController? Current => FindObjectOfType<ShopController>();

    public void OpenShopPanel(int panelIndex)
    {
        // It opens over whatever pop-up asked for it (the buy-energy pop-up, the restaurant pop-up).
        Transform.SetAsLastSibling();
        shopPanel?.SetActive(true);
        AudioController.Instance?.PlaySfx(popUpClip);
        shopPanel?.GetComponent<FrameAnimator>()?.Play("Appear");
        tempPanelIndex = panelIndex;
        OnShow();
    }

    public void OnClickPackagePanel() => ShowTab(PackageTab);

    public void OnClickItemPanel() => ShowTab(ItemTab);

    public void OnClickRubyPanel() => ShowTab(RubyTab);

    void ShowTab(int index)
    {
        tempPanelIndex = index;
        OnShow();
    }

    public override void OnShow()
    {
        isPurchasedInapp = false;
        shopPanel?.SetActive(true);
        packagePanel?.SetActive(tempPanelIndex == PackageTab);
        itemPanel?.SetActive(tempPanelIndex == ItemTab);
        if (rubyPanel is not null && rubyPanel.IsAlive)
        {
            rubyPanel.SetActive(tempPanelIndex == RubyTab);
        }
        else if (tempPanelIndex == RubyTab)
        {
            BuildRubyPanel();
        }

        if (!isOpened)
        {
            isOpened = true;
            UIController.Instance?.PushUitoStack(this);
        }
    }

    void BuildRubyPanel()
    {
        int segment = PlayerClassifyController.Instance?.GetPlayerClassifyLevel() ?? 0;
        if (segment < 0 || segment >= rubyPanelTemplates.Length || rubyPanelTemplates[segment] is not { } template) return;
        var holder = shopPanel is { } panel && panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0) : shopPanel?.Transform;
        rubyPanel = Instantiate(template, holder);
        rubyPanel.SetActive(true);
        if (holder is not null)
            rubyPanel.Transform.SetSiblingIndex(Math.Max(0, holder.ChildCount - 4)); // the last three stay drawn over it
    }

    /// <summary>The lesson gave its free booster and leaves the player in the shop: say how to get out of it.</summary>
    public void ShowCloseNote() => closeNote?.SetActive(true);

    public override void OnHide()
    {
        closeNote?.SetActive(false);
        // The free-booster pointer points into the shop; it must not stay over the menu.
        Tutorials.FreeItemTutorialPanel.CloseShown();
        StartRoutine(Closing());
        UIController.Instance?.PopUiOutStack(this);
        isOpened = false;
    }

    IEnumerator Closing()
    {
        shopPanel?.GetComponent<FrameAnimator>()?.Play("Disappear");
        yield return Wait.Seconds(CloseDelay);
        shopPanel?.SetActive(false);
        packagePanel?.SetActive(false);
        itemPanel?.SetActive(false);
        if (rubyPanel is not null) Destroy(rubyPanel);
        rubyPanel = null;
        var closed = onShopClose;
        onShopClose = null;
        closed?.Invoke();
        CanShowRubyReward();
    }

    /// <summary>The free-ruby offer, when allowed: no purchase in this opening, the ad rule, an empty stack with back on.</summary>
    public bool CanShowRubyReward()
    {
        if (isPurchasedInapp) return false;
        if (AdsController.Instance?.CanShowAds(FreeRubyPlacement) != true) return false;
        var ui = UIController.Instance;
        if (ui is not null && (ui.GetCurrentUi() is not null || !ui.CanBack)) return false;

        int amount = Rng.Range(2, 5);
        if (freeRubyOfferTemplate is not null)
        {
            var parent = overlayCanvas ?? FindObjectOfType<Menus.MainMenuController>()?.overlayCanvas;
            var offer = Instantiate(freeRubyOfferTemplate, parent);
            offer.SetActive(true);
            initFreeRubyOffer?.Invoke(offer, amount);
        }
        APIController.Instance?.LogRewardAdsEvent("ads_reward_offer", "placement", "free_ruby");
        return true;
    }
}
