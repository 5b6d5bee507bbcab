namespace TambleChef.Game.Shop;

/// <summary>A report to the cross-promotion service: a creative was shown (act 1) or tapped and left (act 2).</summary>
public sealed class AdsCampaignStatus
{
    public string appId = "";
    public string deviceId = "";
    public string campId = "";
    public int os;
    public int act;
    public int type;
}
