using TambleChef.Engine;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Shop;

/// <summary>One ruby pack of the seasonal offer, sold once and shown greyed out afterwards.</summary>
public sealed class ChristmasPackController : Behaviour
{
    public string packSku = "";
    public string oldpackSku = "";
    public int rubyAmount;
    public List<Image> images = new();
    public List<Text> texts = new();
    public Text? currentPriceText;
    public Text? oldPriceText;
    public Button? buyBtn;

    public bool IsBought => Prefs.GetInt(packSku) != 0;

    protected override void Start() => InitPack();

    public void InitPack()
    {
        var store = World.Ports.Store;
        if (store.IsInitialized)
        {
            if (currentPriceText is not null && store.GetProduct(packSku) is { } product) currentPriceText.Value = product.PriceText;
            if (!string.IsNullOrEmpty(oldpackSku) && oldPriceText is not null) oldPriceText.Value = store.GetProduct(oldpackSku)?.PriceText ?? "";
        }
        if (!IsBought) return;
        foreach (var image in images) image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        foreach (var text in texts) text.Color = text.Color with { A = 0.75f };
        if (buyBtn is not null) buyBtn.Interactable = false;
    }

    /// <summary>
    /// The show of a bought seasonal pack, bound to the entry's purchase button: the purchase flow has granted its
    /// catalogue row, set its bought mark and saved; this flies the rubies and shows the entry as bought.
    /// </summary>
    public void OnCompleteBuyPack(StoreProduct product)
    {
        if (!GrantCheck.Sells(this, packSku, product)) return;
        FindObjectOfType<MainMenuController>()?.IncreaseGem(Transform.Position, rubyAmount);
        InitPack();
    }
}
