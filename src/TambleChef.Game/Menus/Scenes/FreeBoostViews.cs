/*
 * Builds the free-boost offer and the roulette behind it. Attach puts the offer's controller on
 * the given button, adds a booster icon beside the caption and hands over the panel that Roulette
 * builds as a template.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using static TambleChef.Game.Menus.Scenes.MenuKit;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>The free-boost offer on the level detail's play-with-video button, and the roulette it opens.</summary>
public static class FreeBoostViews
{
    /// <summary>
    /// The offer and the roulette both build their icons from this list, so an index means the same
    /// booster in both; the first entry is also the picture each starts with.
    /// </summary>
    static readonly string[] Boosters = ["item_100000", "item_110000", "item_120000"];

    public static FreeBoosterLevelSelectController Attach(Button playWithVideo)
    {
        var offer = playWithVideo.GameObject.AddComponent<FreeBoosterLevelSelectController>();
        offer.icon = Picture("BoosterIcon", playWithVideo.Transform, new Vector2(-110, 0), new Vector2(80, 80), Boosters[0]);
        offer.icons = Boosters.Select(b => (Sprite?)new Sprite(b)).ToArray();
        offer.RandomBoosterPanel = Roulette();
        // Adds to the button's listeners, so any action wired to it earlier still runs on the same
        // tap.
        playWithVideo.OnClick.AddListener(offer.OnClickPlayWithFreeBoost);
        return offer;
    }

    static GameObject Roulette()
    {
        var template = PopUp("FreeBoostPanel", new Vector2(700, 500), "popup_roulette");
        // Made under the camera canvas, it still draws and takes taps above the restaurant pop-up whose button asked for it.
        template.AddComponent<Canvas>().SortOrder = BoosterViews.AboveRestaurantPopUp;
        var roulette = template.AddComponent<FreeBoostPanelController>();
        roulette.icon = Picture("Icon", template.Transform, Vector2.Zero, new Vector2(220, 220), Boosters[0]);
        roulette.icons = Boosters.Select(b => (Sprite?)new Sprite(b)).ToArray();
        // At 260 against the icon's 220, the highlight reaches 20 units past it on each side; it
        // starts hidden.
        roulette.highlight = Picture("Highlight", template.Transform, Vector2.Zero, new Vector2(260, 260), "roulette_highlight").GameObject;
        roulette.highlight.SetActive(false);
        Label("Title", template.Transform, new Vector2(0, 190), new Vector2(620, 70), "Free booster", 44);
        roulette.line = Label("Prize", template.Transform, new Vector2(0, -180), new Vector2(620, 90), "", 32);
        return template;
    }
}
