using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Shop;

/// <summary>A house interstitial picture; game time runs on. A picture that does not decode is never shown.</summary>
public sealed class KobInterstitialAds : Behaviour
{
    public AdsElement adsData = new();
    public Image? adsImage;
    public Button? closeBtn;
    public Button? installBtn;
    public bool shouldUpdateAdsStatus;
    public Action? onCloseAds;

    bool closed;

    /// <summary>A live copy of the template showing the element, or null when its picture cannot be shown.</summary>
    public static KobInterstitialAds? Spawn(KobInterstitialAds template, AdsElement element, Action? onClose)
    {
        var view = Instantiate(template);
        view.GameObject.SetActive(true);
        if (view.Init(element, onClose)) return view;
        Destroy(view.GameObject);
        return null;
    }

    /// <summary>False (and the view hidden) when the creative's file holds no picture we can read.</summary>
    public bool Init(AdsElement element, Action? onClose)
    {
        adsData = element;
        onCloseAds = onClose;
        closeBtn?.OnClick.AddListener(OnClickClose);
        installBtn?.OnClick.AddListener(OnClickAds);
        if (!element.IsAdsAvaiable()) return true;
        var sprite = KobAdsController.DecodeCreative(element);
        if (sprite is null)
        {
            GameObject.SetActive(false);
            return false;
        }
        if (adsImage is not null) adsImage.Sprite = sprite;
        return true;
    }

    public void OnClickAds()
    {
        shouldUpdateAdsStatus = true;
        KobAdsController.OpenLink(adsData.targetUrl);
    }

    public void OnClickClose()
    {
        if (closed) return;
        closed = true;
        onCloseAds?.Invoke();
        Destroy(GameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !shouldUpdateAdsStatus) return;
        shouldUpdateAdsStatus = false;
        KobAdsController.Instance?.UpdateAdsCampaign(adsData.id, 2, KobAdsController.TypeNumber(adsData.type));
    }
}
