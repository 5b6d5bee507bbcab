using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>The stored counters of every placement ("ads_data.dat").</summary>
public sealed class AdsDataCollection
{
    public AdsData[] adsCollection = [];

    public AdsDataCollection() { }

    public AdsDataCollection(AdsSetting[]? settings)
    {
        adsCollection = (settings ?? []).Where(s => s is not null).Select(s => new AdsData(s.adsName)).ToArray();
    }

    /// <summary>
    /// Brings the counters in line with a segment's rules: a stored list as long as the rules or
    /// longer stays; otherwise one counter per rule, keeping the stored one of the same name.
    /// </summary>
    public void UpdateAdsCollection(AdsSetting[]? settings)
    {
        adsCollection ??= [];
        if (Array.IndexOf(adsCollection, null) >= 0) adsCollection = adsCollection.Where(a => a is not null).ToArray();
        var fresh = new AdsDataCollection(settings).adsCollection;
        if (adsCollection.Length >= fresh.Length) return;
        var stored = new Dictionary<string, AdsData>(StringComparer.Ordinal);
        foreach (var entry in adsCollection) stored[entry.adsName ?? ""] = entry;
        for (int i = 0; i < fresh.Length; i++)
            if (stored.TryGetValue(fresh[i].adsName, out var kept)) fresh[i] = kept;
        adsCollection = fresh;
    }
}
