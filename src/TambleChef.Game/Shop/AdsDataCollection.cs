using TambleChef.Engine.Json;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The stored counters of every placement ("ads_data.dat").</summary>
public sealed class AdsDataCollection
{
    public const string DefaultName = "default";

    /// <summary>A list of counters lost, or an entry of it: each placement it then lacks reads as used up.</summary>
    [WhenUnread(Unread.Used)]
    public AdsData[] adsCollection = [];

    /// <summary>When counters were lost without their names (local seconds since 2000); null when none were.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public double? LostAt { get; set; }

    public AdsDataCollection() { }

    public AdsDataCollection(AdsSetting[]? settings)
    {
        adsCollection = (settings ?? []).Where(s => s is not null).Select(s => new AdsData(s.adsName)).ToArray();
    }

    /// <summary>
    /// Brings the counters in line with a segment's rules. A shorter stored list becomes one counter per
    /// rule, keeping the stored one of the same name; a list as long as the rules or longer keeps every
    /// stored counter and gains one for each rule it lacks, so no placement goes uncounted.
    /// </summary>
    public void UpdateAdsCollection(AdsSetting[]? settings)
    {
        adsCollection ??= [];
        if (Array.IndexOf(adsCollection, null) >= 0) adsCollection = adsCollection.Where(a => a is not null).ToArray();
        var fresh = new AdsDataCollection(settings).adsCollection;
        // Of counters lost without their names, any of these may have been one: none of them gives more videos.
        if (LostAt is { } lostAt)
            foreach (var entry in fresh) (entry.adsCount, entry.adsTimeStamp) = (AdsData.AllUsed, lostAt);
        if (adsCollection.Length >= fresh.Length)
        {
            var known = new HashSet<string>(adsCollection.Select(a => a.adsName ?? ""), StringComparer.Ordinal);
            var missing = fresh.Where(f => known.Add(f.adsName)).ToArray();
            if (missing.Length > 0) adsCollection = [.. adsCollection, .. missing];
            return;
        }
        var stored = new Dictionary<string, AdsData>(StringComparer.Ordinal);
        foreach (var entry in adsCollection) stored[entry.adsName ?? ""] = entry;
        for (int i = 0; i < fresh.Length; i++)
            if (stored.TryGetValue(fresh[i].adsName, out var kept)) fresh[i] = kept;
        adsCollection = fresh;
    }

    /// <summary>The last counter of that name, or a temporary "default" counter that is not kept.</summary>
    public AdsData GetAdsDataByName(string name)
    {
        AdsData? found = null;
        foreach (var entry in adsCollection)
            if (entry is not null && entry.adsName == name) found = entry;
        return found ?? new AdsData(DefaultName);
    }

    public bool CanShowAds(string name, AdsSetting[] settings, double now)
    {
        var entry = GetAdsDataByName(name);
        return entry.CanShowAds(GetAdsSettingByName(settings, entry.adsName), now);
    }

    public void OnWatchAdsCompleted(string name, double now) => GetAdsDataByName(name).OnShowAds(now);

    public void ResetAdsCount(string name) => GetAdsDataByName(name).adsCount = 0;

    public int GetAdsCooldown(string name, AdsSetting[] settings, double now)
    {
        var entry = GetAdsDataByName(name);
        return entry.GetAdsCooldown(GetAdsSettingByName(settings, entry.adsName), now);
    }

    /// <summary>The last rule of that name, or a new default rule ("default", 1, 1800).</summary>
    public static AdsSetting GetAdsSettingByName(AdsSetting[]? settings, string name)
    {
        AdsSetting? found = null;
        foreach (var rule in settings ?? [])
            if (rule is not null && rule.adsName == name) found = rule;
        return found ?? new AdsSetting();
    }
}
