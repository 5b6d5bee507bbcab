using TambleChef.Engine.Objects;

namespace TambleChef.Game.Shop;

/// <summary>
/// The shop of the main menu. Here only what the menus call: opening on a tab and the one-shot close callback;
/// its packages, boosters and ruby packs come with the shop itself.
/// </summary>
public sealed class ShopController : Behaviour
{
    /// <summary>Run once when the shop has closed, then cleared.</summary>
    public Action? onShopClose;

    /// <summary>The tab shown last (1 packages, 2 boosters, 3 rubies); 0 while closed.</summary>
    public int panelIndex;

    public void OpenShopPanel(int index) => panelIndex = index;

    public void OnClickPackagePanel() => panelIndex = 1;

    public void OnClickItemPanel() => panelIndex = 2;

    public void OnClickRubyPanel() => panelIndex = 3;

    public void CloseShop()
    {
        panelIndex = 0;
        var close = onShopClose;
        onShopClose = null;
        close?.Invoke();
    }
}
