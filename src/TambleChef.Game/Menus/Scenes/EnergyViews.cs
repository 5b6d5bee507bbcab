using System.Numerics;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using static TambleChef.Game.Menus.Scenes.MenuKit;
using TambleChef.Game.Core.Scenes;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>The buy-energy pop-up, one look wherever it opens: the main menu, the event maps and the lose panels.</summary>
public static class EnergyViews
{
    /// <summary>
    /// The pop-up's template with its refill and video buttons. <paramref name="rubyShopTemplate"/> is what opens in a
    /// level when rubies are short (the menu opens its shop instead).
    /// </summary>
    public static EnergyPanelController BuyEnergyPanelTemplate(string name, GameObject? rubyShopTemplate = null)
    {
        var template = PopUp(name, new Vector2(900, 640), "popup_buy_energy");
        var panel = template.AddComponent<EnergyPanelController>();
        panel.adsName = EnergyPanelController.Placement;
        panel.buyEnergyAnim = PopUpAnimator(template);
        panel.popUpClip = new AudioClip("sfx_popup", 0.3f);
        Label("Title", template.Transform, new Vector2(0, 230), new Vector2(700, 70), "Need more energy?", 48);
        Picture("Icon", template.Transform, new Vector2(0, 110), new Vector2(120, 120), "icon_energy");
        Label("Description", template.Transform, new Vector2(0, -40), new Vector2(760, 100), "Refill it with rubies, or watch a video for one more.", 34);
        panel.refillBtn = Button("BtnRefill", template.Transform, new Vector2(-180, -200), new Vector2(300, 110), "btn_refill", "40");
        panel.videoRewardBtn = AdSign.Put(Button("BtnVideo", template.Transform, new Vector2(180, -200), new Vector2(300, 110), "btn_video", "+1"));
        Button("BtnClose", template.Transform, new Vector2(400, 280), new Vector2(90, 90), "btn_close", "", panel.OnHide);
        panel.endGameRubyPanelTemplate = rubyShopTemplate;
        return panel;
    }
}
