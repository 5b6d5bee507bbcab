namespace TambleChef.Game.Shop;

/// <summary>One campaign of the cross-promotion service: another app, its link and its creatives.</summary>
public sealed class AdsCampaign
{
    public string id = "";
    public string pknId = "";
    public string targetUrl = "";
    public AdsElement[] arrImages = [];
    public long time;

    /// <summary>Every creative is on disk.</summary>
    public bool IsCampaignCached() => (arrImages ?? []).All(e => e.IsAdsAvaiable());
}
