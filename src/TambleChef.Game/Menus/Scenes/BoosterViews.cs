using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Shop;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>The booster toggles of the level detail and the booster helper's template. Wiring and layout only.</summary>
public static class BoosterViews
{
    /// <summary>Sort order of the menu's pop-ups that open over the restaurant pop-up of the overlay canvas.</summary>
    public const int AboveRestaurantPopUp = 30;

    static readonly ItemType[] PreLevel = [ItemType.Anti_OverCook, ItemType.Double_Coin, ItemType.Instant_Cook, ItemType.AutoServe];

    public static void AddLevelToggles(Transform detail)
    {
        // One template each for every toggle: the overlay lays its mask over the toggle that spawned it.
        var buyTutorial = TambleChef.Game.Tutorials.MenuTutorialKit.ItemSelectPanel("ItemBuyTutorial", Vector2.Zero, "tut_boost_buy");
        var equipTutorial = TambleChef.Game.Tutorials.MenuTutorialKit.ItemSelectPanel("ItemEquipTutorial", Vector2.Zero, "tut_boost_equip");
        for (int i = 0; i < PreLevel.Length; i++)
        {
            int id = (int)PreLevel[i];
            // Each toggle sits in its own holder: the one-time tutorials move the holder aside.
            var holder = Rect("Item" + id, detail, new Vector2(-210 + i * 140, -120), new Vector2(120, 120));
            var go = Rect("Toggle", holder.Transform, Vector2.Zero, new Vector2(120, 120));
            var toggle = go.AddComponent<ItemBtnController>();
            toggle.itemId = id;
            toggle.itemBuyTutorial = buyTutorial;
            toggle.itemEquipTutorial = equipTutorial;
            toggle.icon = go.AddComponent<Image>();
            toggle.sprites = [new Sprite("item_locked"), new Sprite("item_" + id)];
            toggle.icon.Sprite = toggle.sprites[0];
            go.AddComponent<Button>().OnClick.AddListener(toggle.OnClick);
            toggle.tick = Picture("Tick", go.Transform, new Vector2(40, 40), new Vector2(50, 50), "tick").GameObject;
            toggle.tick.SetActive(false);
            toggle.plusIcon = Picture("Plus", go.Transform, new Vector2(40, -40), new Vector2(40, 40), "plus").GameObject;
            toggle.recommendTag = Picture("Recommended", go.Transform, new Vector2(0, 70), new Vector2(100, 36), "tag_recommended").GameObject;
            var badge = Picture("Badge", go.Transform, new Vector2(40, -40), new Vector2(50, 50), "badge_count");
            toggle.countText = Label("Count", badge.Transform, Vector2.Zero, new Vector2(50, 50), "", 28).White();
            toggle.helperHand = Picture("HelperHand", go.Transform, new Vector2(40, -60), new Vector2(90, 90), "hand").GameObject;
            toggle.helperHand.SetActive(false);
            toggle.onClickBuy += () => EngineObject.FindObjectOfType<ShopController>()?.OpenShopPanel(2);
        }
    }

    public static ItemHelperController ItemHelperTemplate()
    {
        var root = PopUp("ItemHelper", new Vector2(800, 500), "popup_item_helper");
        // It asks before a launch from the restaurant pop-up, so it draws above that pop-up.
        root.AddComponent<Canvas>().SortOrder = AboveRestaurantPopUp;
        var helper = root.AddComponent<ItemHelperController>();
        helper.animator = PopUpAnimator(root);
        Label("Title", root.Transform, new Vector2(0, 195), new Vector2(700, 70), "Try a booster", 44);
        helper.icon = Picture("Icon", root.Transform, new Vector2(-250, 75), new Vector2(160, 160), "item_100000");
        helper.icons = [new Sprite("item_100000"), new Sprite("item_110000")];
        // One line a booster, in the icons' order; the helper shows the one it offers.
        helper.descriptions =
        [
            Label("AntiOverCook", root.Transform, new Vector2(110, 85), new Vector2(540, 130), "Anti Overcook: nothing burns in this level.", 32).GameObject,
            Label("DoubleCoin", root.Transform, new Vector2(110, 85), new Vector2(540, 130), "Double Coin: the coins of this level count double.", 32).GameObject,
        ];
        // Under the icon and the line beside it, across the frame: three lines' room at the page's floor.
        Label("UseIt", root.Transform, new Vector2(30, -58), new Vector2(620, 126), "\"Use it\" picks it for the level, then tap Play.", 28);
        Button("BtnContinue", root.Transform, new Vector2(-180, -180), new Vector2(300, 110), "btn_continue", "Continue", helper.OnClickContinue);
        Button("BtnEquip", root.Transform, new Vector2(180, -180), new Vector2(300, 110), "btn_equip", "Use it", helper.OnClickEquipAndContinue);
        return helper;
    }
}
