using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Game.Shop.Scenes;

/// <summary>
/// The seasonal offer of the main menu (its button, its panel of ruby packs) and the cross-promotion icon.
/// The seasonal controller stays in the scene out of season too: it is what lets the daily reward open by itself.
/// Wiring and layout only.
/// </summary>
public static class SeasonalKit
{
    public const string SeasonButtonName = "BtnSeasonalOffer";
    public const string SeasonPanelName = "SeasonalPanel";
    public const string CrossPromotionName = "CrossPromotionIcon";

    static readonly Vector2 IconSize = new(140, 140);

    public static ChristmasEventController SeasonalOffer(Transform parent, Vector2 position, Transform overlayCanvas)
    {
        var holder = MenuKit.Rect("SeasonalOffer", parent, position, IconSize);
        var season = holder.AddComponent<ChristmasEventController>();
        var button = MenuKit.Button(SeasonButtonName, holder.Transform, Vector2.Zero, IconSize, "btn_season", "", season.OnClickOpenPanel);
        season.eventBtn = button.GameObject;
        // Just under the icon, level with the free rubies' "Free" beside it: the bottom row leaves no more room.
        season.btnCountDownText = MenuKit.Label("CountDown", button.Transform, new Vector2(0, -72), new Vector2(220, 36), "", 26);
        button.GameObject.SetActive(false);

        var panel = MenuKit.Rect(SeasonPanelName, overlayCanvas, Vector2.Zero, Canvas.ReferenceSize);
        panel.GetComponent<UiRect>()!.BlocksTaps = true;
        panel.AddComponent<Image>().Sprite = new Sprite("popup_dim", Canvas.ReferenceSize);
        MenuKit.PopUpAnimator(panel);
        MenuKit.Picture("Body", panel.Transform, Vector2.Zero, new Vector2(1400, 800), "season_panel");
        MenuKit.Label("Title", panel.Transform, new Vector2(0, 330), new Vector2(900, 70), "Holiday ruby sale", 48);
        season.panelCountDownText = MenuKit.Label("CountDown", panel.Transform, new Vector2(0, 270), new Vector2(700, 50), "", 30);
        // Every seasonal pack of the catalogue, in its order, with the rubies its row grants.
        var packs = ShopKit.SeasonalIds().Select(id => (id, ShopKit.Row(id).rubyAmount)).ToArray();
        for (int i = 0; i < packs.Length; i++)
            season.packControllers.Add(Pack(panel.Transform, new Vector2((i - (packs.Length - 1) / 2f) * 420, -20), packs[i]));
        MenuKit.Button("BtnClose", panel.Transform, new Vector2(650, 360), new Vector2(90, 90), "btn_close", "", season.OnClickClose);
        season.eventPanel = panel;
        panel.SetActive(false);
        return season;
    }

    static ChristmasPackController Pack(Transform parent, Vector2 position, (string id, int rubies) pack)
    {
        var entry = MenuKit.Rect("SeasonPack_" + pack.id, parent, position, new Vector2(360, 520));
        var controller = entry.AddComponent<ChristmasPackController>();
        controller.packSku = pack.id;
        controller.rubyAmount = pack.rubies;
        controller.images.Add(MenuKit.Picture("Picture", entry.Transform, new Vector2(0, 80), new Vector2(260, 260), "season_pack_" + pack.id));
        var rubies = MenuKit.Label("Rubies", entry.Transform, new Vector2(0, -90), new Vector2(300, 60), "");
        ShopKit.Rubies(rubies, pack.rubies);
        controller.texts.Add(rubies);
        var buy = ShopKit.PurchaseButton(entry.Transform, pack.id, new Vector2(0, -200));
        controller.currentPriceText = buy.priceText;
        controller.buyBtn = buy.button;
        buy.PurchaseCompleted += controller.OnCompleteBuyPack;
        return controller;
    }

    /// <summary>The small cross-promotion icon; its holder shows only once a campaign icon is cached.</summary>
    public static KobAdsIcon CrossPromotionIcon(Transform parent, Vector2 position)
    {
        var holder = MenuKit.Rect(CrossPromotionName, parent, position, IconSize);
        var icon = holder.AddComponent<KobAdsIcon>();
        var button = MenuKit.Button("BtnCrossPromotion", holder.Transform, Vector2.Zero, IconSize, "cross_promotion_icon", "", icon.OnClickAds);
        icon.adsImage = button.GetComponent<Image>();
        return icon;
    }
}
