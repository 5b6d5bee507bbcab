using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>Stored counter of one rewarded-video placement; its stamp is local-clock seconds since 2000.</summary>
public sealed class AdsData
{
    /// <summary>A count older than this many seconds is forgotten.</summary>
    public const double ForgetAfter = 64800;

    /// <summary>A count that did not read: every view the placement allows is taken, until the count is forgotten.</summary>
    public const int AllUsed = int.MaxValue;

    [WhenUnread(Unread.Key)]
    public string adsName = "";
    [WhenUnread(Unread.Used)]
    public int adsCount;
    [WhenUnread(Unread.NowLocal)]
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
        if (adsCount < AllUsed) adsCount++;
        adsTimeStamp = now;
    }

    /// <summary>Whole minutes left of the cooldown, at least 1.</summary>
    public int GetAdsCooldown(AdsSetting rule, double now) =>
        Math.Max(1, (int)((adsTimeStamp + rule.adsCooldown - now) / 60));
}
