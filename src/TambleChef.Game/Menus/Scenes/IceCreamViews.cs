/*
 * Builds the ice-cream truck's objects and connects them to their controllers. AddTruck places a
 * truck on one restaurant strip and stores its parts on that strip's RestaurantCollection, which
 * also receives the tap. Build makes the IceCreamController with its claim pop-up, its upgrade
 * pop-up, the upgrade effect and three tutorial templates. The pop-ups, the effect and the truck
 * itself are left inactive, so something has to activate them before they are seen.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>The ice-cream truck of the main menu: its place on each restaurant strip, its two pop-ups and its overlays.</summary>
public static class IceCreamViews
{
    // Right of the offer icons at the strip's left end, so a tap on the truck is never taken by them.
    static readonly Vector2 TruckAt = new(-775, -260), TruckSize = new(300, 220);

    /// <summary>The truck, its vendor and its ready badge on a restaurant strip; hidden until the booster unlocks.</summary>
    public static void AddTruck(RestaurantCollection collection, Transform content)
    {
        var go = Rect("IceCreamCar", content, TruckAt, TruckSize);
        var truck = go.AddComponent<Button>();
        // The tap goes through the collection, which looks up the IceCreamController when tapped,
        // so a strip can be built before Build has run.
        truck.OnClick.AddListener(collection.OnClickIceCreamCar);
        collection.iceCreamCar = go;
        var car = go.AddComponent<SkeletonGraphic>();
        car.SkeletonData = Data("icecream_car", ["idle", "idle-claim", "click_claim"]);
        // The vendor and the badge are children of the truck, so switching the truck off hides
        // them too, whatever their own state.
        var human = Rect("Vendor", truck.Transform, new Vector2(-90, 20), new Vector2(120, 200)).AddComponent<SkeletonGraphic>();
        human.SkeletonData = Data("icecream_vendor", ["idle", "idle2", "idle3"]);
        collection.icecreamHuman = human.GameObject;
        collection.iceCreamNoti = Picture("Badge", truck.Transform, new Vector2(120, 90), new Vector2(50, 50), "badge").GameObject;
        collection.iceCreamNoti.SetActive(false);
        truck.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shared by the strip's truck and the upgrade effect, so both know the same skins. The
    /// animation names are passed in by each caller, and a name added for one has to be added for
    /// the other as well.
    /// </summary>
    static SkeletonData Data(string name, string[] animations)
    {
        var data = new SkeletonData(name);
        foreach (var a in animations) data.Animations[a] = 1f;
        // Skins are named "1" to "5"; the invariant culture keeps the names the same whatever the
        // player's language.
        for (int skin = 1; skin <= 5; skin++) data.Skins.Add(skin.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return data;
    }

    public static IceCreamController Build(Transform root, Transform overlay)
    {
        // The controller comes first because the pop-ups and buttons below take its methods as
        // their actions.
        var truck = new GameObject("IceCreamTruck", root).AddComponent<IceCreamController>();

        truck.Panel0 = PopUp("IceCreamPanel", overlay, truck.OnHidePanel0);
        var p0 = truck.Panel0.Transform;
        truck.txtIceCream1 = Label("Stock", p0, new Vector2(0, 160), new Vector2(200, 60), "");
        // BtnClaimOff, BtnClaimOn and BtnFull share one place and size, so two active together
        // would overlap. Only BtnClaimOff is left on here.
        truck.BtnClaimOff = Rect("BtnClaimOff", p0, new Vector2(0, -120), new Vector2(320, 110));
        truck.txtTimeDisPlay = Label("Time", truck.BtnClaimOff.Transform, Vector2.Zero, new Vector2(300, 60), "");
        var claim = Button("BtnClaimOn", p0, new Vector2(0, -120), new Vector2(320, 110), "btn_claim", "", truck.OnBtnClaimClick);
        truck.BtnClaimOn = claim.GameObject;
        // The button gets an empty caption of its own, since this label on top of it holds the
        // text the controller can change.
        truck.txtClaim = Label("Claim", claim.Transform, Vector2.Zero, new Vector2(200, 60), "");
        truck.BtnClaimOn.SetActive(false);
        truck.BtnFull = Picture("BtnFull", p0, new Vector2(0, -120), new Vector2(320, 110), "btn_full").GameObject;
        truck.BtnFull.SetActive(false);
        truck.btnUpgrade = Button("BtnUpgrade", p0, new Vector2(250, -240), new Vector2(200, 90), "btn_upgrade", "Upgrade", truck.OnSHowPanel1).GameObject;

        truck.Panel1 = PopUp("IceCreamUpgradePanel", overlay, truck.OnHidePanel1);
        var p1 = truck.Panel1.Transform;
        truck.txtIceCream2 = Label("Stock", p1, new Vector2(0, 200), new Vector2(200, 60), "");
        // The bar, the buy button and the cost all hang under this holder, so one SetActive swaps
        // them for the MAX label, which starts hidden.
        truck.Panel1Upgrade = Rect("Upgrade", p1, Vector2.Zero, new Vector2(700, 400));
        var bar = Picture("Bar", truck.Panel1Upgrade.Transform, new Vector2(0, 80), new Vector2(500, 40), "bar_icecream");
        truck.imgProgressBar = bar;
        var buy = Button("BtnBuy", truck.Panel1Upgrade.Transform, new Vector2(0, -100), new Vector2(300, 110), "btn_ruby", "", truck.OnBtnUpgradeClick);
        truck.txtUpgradeCost = Label("Cost", buy.Transform, Vector2.Zero, new Vector2(200, 60), "");
        truck.Panel1Max = Label("Max", p1, Vector2.Zero, new Vector2(400, 80), "MAX").GameObject;
        truck.Panel1Max.SetActive(false);

        // Car, vendor and level picture are children of this full-size holder, so switching it on
        // or off covers the whole effect.
        truck.EffectUpgradeIceCream = Rect("UpgradeEffect", overlay, Vector2.Zero, Canvas.ReferenceSize);
        truck.EffectCar = Rect("Car", truck.EffectUpgradeIceCream.Transform, Vector2.Zero, TruckSize).AddComponent<SkeletonGraphic>();
        truck.EffectCar.SkeletonData = Data("icecream_car", ["idle", "idle-claim", "click_claim"]);
        truck.EffectHuman = Rect("Vendor", truck.EffectUpgradeIceCream.Transform, new Vector2(-90, 20), new Vector2(120, 200)).AddComponent<SkeletonGraphic>();
        truck.EffectHuman.SkeletonData = Data("icecream_vendor", ["idle", "idle2", "idle3"]);
        truck.imgEffectLevel = Picture("Level", truck.EffectUpgradeIceCream.Transform, new Vector2(0, 200), new Vector2(200, 80), "icecream_level_1");
        // Levels 1 to 4 land at indexes 0 to 3, so level 3 is at index 2; the picture above starts
        // with level 1.
        truck.sprEffectLevel = Enumerable.Range(1, 4).Select(l => (Sprite?)new Sprite("icecream_level_" + l)).ToArray();
        truck.EffectUpgradeIceCream.SetActive(false);

        // These three are templates, not live objects, so each has to be instantiated before it
        // shows.
        truck.claimTutorialTemplate = Overlay("IceCreamClaimTutorial", "tut_truck_claim");
        truck.upgradeTutorialTemplate = Overlay("IceCreamUpgradeTutorial", "tut_truck_upgrade");
        truck.truckTutorialTemplate = Overlay("IceCreamTruckTutorial", "tut_truck_intro");
        return truck;
    }

    /// <summary>
    /// Builds either truck pop-up; the caller's close action tells them apart, as each panel has
    /// its own hide method on the controller.
    /// </summary>
    static IceCreamPanelController PopUp(string name, Transform overlay, Action close)
    {
        var go = Rect(name, overlay, Vector2.Zero, Canvas.ReferenceSize);
        // The rect spans the whole reference size while the picture is 900 by 600, so taps beside
        // the picture are stopped as well.
        go.GetComponent<UiRect>()!.BlocksTaps = true;
        go.AddComponent<Image>().Sprite = new Sprite("popup_icecream", new Vector2(900, 600));
        var panel = go.AddComponent<IceCreamPanelController>();
        panel.animator = PopUpAnimator(go);
        Button("BtnClose", go.Transform, new Vector2(420, 260), new Vector2(90, 90), "btn_close", "", close);
        // Switched off last, once the animator and the close button are in place.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes a full-screen tutorial template that blocks taps to what lies beneath, with BtnTarget
    /// in the middle and the note for textKey 300 units below it.
    /// </summary>
    static GameObject Overlay(string name, string textKey)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = template.AddComponent<UiRect>();
        rect.Size = Canvas.ReferenceSize;
        rect.BlocksTaps = true;
        // The claim and upgrade overlays point into the truck's pop-ups on the overlay canvas, so they draw above it.
        template.AddComponent<Canvas>().SortOrder = TambleChef.Game.Tutorials.MenuTutorialKit.SortOrder;
        Button("BtnTarget", template.Transform, Vector2.Zero, new Vector2(300, 200), "tut_target", "");
        TambleChef.Game.Tutorials.MenuTutorialKit.Note(template.Transform, new Vector2(0, -300), textKey);
        return template;
    }
}
