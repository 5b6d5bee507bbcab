namespace TambleChef.Game.Core;

/// <summary>Settings of the maker's services; empty by default, so nothing leaves the machine.</summary>
public sealed record ServiceSettings
{
    /// <summary>Scheme and host of the logging and gift-code service, e.g. "https://log.example.com".</summary>
    public string LoggingBaseUrl { get; init; } = "";

    /// <summary>The application key sent as "appId" (24 lower-case hexadecimal characters).</summary>
    public string ApplicationKey { get; init; } = "";

    /// <summary>The ad-mediation service's application key (8 lower-case hexadecimal characters).</summary>
    public string AdMediationAppKey { get; init; } = "";

    /// <summary>Scheme and host of the cross-promotion service, e.g. "https://promo.example.com"; empty: no campaigns fetched.</summary>
    public string CrossPromotionBaseUrl { get; init; } = "";

    /// <summary>Scheme and host of the storage that serves the subscription page.</summary>
    public string SubscriptionBaseUrl { get; init; } = "";

    /// <summary>Scheme and host of the maker's site, home of the privacy policy.</summary>
    public string MakerSiteBaseUrl { get; init; } = "";

    /// <summary>The attribution service's developer key (22 letters and digits).</summary>
    public string AttributionDevKey { get; init; } = "";

    /// <summary>The support e-mail address the settings' contact button and the feedback panel write to; empty: they open nothing.</summary>
    public string SupportAddress { get; init; } = "";
}
