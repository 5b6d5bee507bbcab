using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>Stored counter of one rewarded-video placement; its stamp is local-clock seconds since 2000.</summary>
public sealed class AdsData
{
    /// <summary>A count older than this many seconds is forgotten.</summary>
    public const double ForgetAfter = 64800;

    public string adsName = "";
    public int adsCount;
    public double adsTimeStamp;

    public AdsData() { }

    public AdsData(string name)
    {
        adsName = name;
    }

    /// <summary>Quota and cooldown test against the rule at local time <paramref name="now"/>; forgets an old count in memory.</summary>
    public bool CanShowAds(AdsSetting rule, double now)
    {
        double since = now - adsTimeStamp;
        int count = adsCount;
        if (since > ForgetAfter)
        {
            adsCount = 0;
            count = 0;
        }
        return count < rule.adsQuota && since > rule.adsCooldown;
    }

    public void OnShowAds(double now)
    {
        adsCount++;
        adsTimeStamp = now;
    }

    /// <summary>Whole minutes left of the cooldown, at least 1.</summary>
    public int GetAdsCooldown(AdsSetting rule, double now) =>
        Math.Max(1, (int)((adsTimeStamp + rule.adsCooldown - now) / 60));
}
