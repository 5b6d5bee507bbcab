/*
 * Builds the house-ad views in code as templates, which Attach hands to the controller. Each
 * view's Spawn copies a template, activates the copy and binds its buttons in Init, so no click is
 * wired here. The landscape and vertical versions are built alike and differ only in name.
 */
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Shop;

/// <summary>The house-ad views as templates: the picture or player, the countdown, close and install.</summary>
public static class KobAdsTemplates
{
    public static KobVideoAds Video(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var view = root.AddComponent<KobVideoAds>();
        new GameObject("Player", root.Transform).AddComponent<Image>();
        view.countDownCircle = new GameObject("CountDownCircle", root.Transform).AddComponent<Image>();
        // A child of the circle, so the number disappears with it when the countdown ends and
        // hides the circle.
        view.countDownText = new GameObject("CountDownText", view.countDownCircle.Transform).AddComponent<Text>();
        view.closeBtn = new GameObject("CloseBtn", root.Transform).AddComponent<Button>();
        view.installBtn = new GameObject("InstallBtn", root.Transform).AddComponent<Button>();
        return view;
    }

    public static KobInterstitialAds Interstitial(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var view = root.AddComponent<KobInterstitialAds>();
        view.adsImage = new GameObject("AdsImage", root.Transform).AddComponent<Image>();
        // The button sits on the picture's own object, so the picture itself is what the player
        // clicks to install.
        view.installBtn = view.adsImage.GameObject.AddComponent<Button>();
        view.closeBtn = new GameObject("CloseBtn", root.Transform).AddComponent<Button>();
        return view;
    }

    /// <summary>Gives the controller its four views.</summary>
    public static void Attach(KobAdsController controller)
    {
        controller.videoLandscape = Video("KobVideoAdsLandscape");
        controller.videoVertical = Video("KobVideoAdsVertical");
        controller.interstitialLandscape = Interstitial("KobInterstitialAdsLandscape");
        controller.interstitialVertical = Interstitial("KobInterstitialAdsVertical");
    }
}
