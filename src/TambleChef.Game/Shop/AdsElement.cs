using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>One creative of a campaign: its kind, where to download it and the file it is kept in.</summary>
public sealed class AdsElement
{
    public const string IconType = "1";
    public const string InterstitialPortrait = "4";
    public const string InterstitialLandscape = "5";
    public const string VideoPortrait = "6";
    public const string VideoLandscape = "7";

    [WhenUnread(Unread.Fetched)]
    public string type = "";
    [WhenUnread(Unread.Fetched)]
    public string url = "";
    [WhenUnread(Unread.Fetched)]
    public string name = "";
    [WhenUnread(Unread.Fetched)]
    public string targetUrl = "";
    [WhenUnread(Unread.Fetched)]
    public string id = "";

    /// <summary>The creative's file in the data folder; null when its name is not one we may use.</summary>
    public string? GetAdsPath() => CreativeNames.IsAcceptable(name) ? GamePorts.Files.FullPath(name) : null;

    public bool IsAdsAvaiable() => GetAdsPath() is { } path && GamePorts.Files.Exists(path);

    /// <summary>A copy given its campaign's link and id, as the views need it.</summary>
    public AdsElement PickedFrom(AdsCampaign campaign) => new()
    {
        type = type,
        url = url,
        name = name,
        targetUrl = campaign.targetUrl,
        id = campaign.id,
    };
}
