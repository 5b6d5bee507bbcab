using System.Text.Json.Serialization;
using TambleChef.Engine.Json;

namespace TambleChef.Game.Shop;

/// <summary>The cross-promotion service's campaign list, also the content of "ads_inhouse_data.dat".</summary>
public sealed class AdsCampaignCollection
{
    [WhenUnread(Unread.Fetched)]
    public int code;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull), WhenUnread(Unread.Fetched)]
    public AdsCampaign[]? result;

    /// <summary>Drops the holes a careless or hostile reply may carry, so later steps need no null tests.</summary>
    public void Clean()
    {
        if (result is null) return;
        result = result.Where(c => c is not null).ToArray();
        foreach (var campaign in result)
        {
            campaign.id ??= "";
            campaign.pknId ??= "";
            campaign.targetUrl ??= "";
            campaign.arrImages = (campaign.arrImages ?? []).Where(e => e is not null).ToArray();
            foreach (var element in campaign.arrImages)
            {
                element.type ??= "";
                element.url ??= "";
                element.name ??= "";
                element.targetUrl ??= "";
                element.id ??= "";
            }
        }
    }

    /// <summary>Every creative file name the list holds.</summary>
    public IEnumerable<string> CreativeNames() =>
        (result ?? []).SelectMany(c => c.arrImages ?? []).Select(e => e.name ?? "");
}
