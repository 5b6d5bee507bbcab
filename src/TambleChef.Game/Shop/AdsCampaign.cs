using TambleChef.Engine.Json;

namespace TambleChef.Game.Shop;

/// <summary>One campaign of the cross-promotion service: another app, its link and its creatives.</summary>
public sealed class AdsCampaign
{
    [WhenUnread(Unread.Fetched)]
    public string id = "";
    [WhenUnread(Unread.Fetched)]
    public string pknId = "";
    [WhenUnread(Unread.Fetched)]
    public string targetUrl = "";
    [WhenUnread(Unread.Fetched)]
    public AdsElement[] arrImages = [];
    [WhenUnread(Unread.Fetched)]
    public long time;

    /// <summary>Every creative is on disk.</summary>
    public bool IsCampaignCached() => (arrImages ?? []).All(e => e.IsAdsAvaiable());
}
