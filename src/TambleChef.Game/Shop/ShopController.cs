using System.Collections;
using TambleChef.Engine.Timing;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The shop of the main menu. Here only what the menus call: opening on a tab and the one-shot close callback;
/// its packages, boosters and ruby packs come with the shop itself.
/// </summary>
public sealed class ShopController : UIView
{
    public const int PackageTab = 1, ItemTab = 2, RubyTab = 3;
    public const float CloseDelay = 0.15f;

    /// <summary>The tab shown last (1 packages, 2 boosters, 3 rubies).</summary>
    public int tempPanelIndex = PackageTab;
    public bool isOpened;

    /// <summary>Run once when the shop has closed, then cleared.</summary>
    public Action? onShopClose;

    public void OpenShopPanel(int panelIndex)
    {
        tempPanelIndex = panelIndex;
        OnShow();
    }

    public void OnClickPackagePanel() => OpenShopPanel(PackageTab);

    public void OnClickItemPanel() => OpenShopPanel(ItemTab);

    public void OnClickRubyPanel() => OpenShopPanel(RubyTab);

    public override void OnShow()
    {
        if (isOpened) return;
        isOpened = true;
        UIController.Instance?.PushUitoStack(this);
    }

    public override void OnHide()
    {
        if (!isOpened) return;
        isOpened = false;
        UIController.Instance?.PopUiOutStack();
        StartRoutine(Closing());
    }

    IEnumerator Closing()
    {
        yield return Wait.Seconds(CloseDelay);
        var closed = onShopClose;
        onShopClose = null;
        closed?.Invoke();
    }
}
