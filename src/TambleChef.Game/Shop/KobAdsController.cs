/*
 * Feeds and shows house ads in two halves joined by the campaigns list. After a one-second wait,
 * StartUp loads the stored list, fetches a new one, saves it, deletes creatives that dropped out
 * and downloads the needed ones one at a time; a failed or unreadable fetch leaves the stored list
 * in use. The show methods draw a cached creative from that list, spawn the matching view and
 * report the show in a routine nobody waits for. Without a host nothing is fetched or reported,
 * but stored creatives can still be shown.
 */
using System.Collections;
using System.Globalization;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;

namespace TambleChef.Game.Shop;

/// <summary>
/// The maker's own cross-promotion: fetches the campaign list, keeps it in "ads_inhouse_data.dat",
/// downloads the creatives into the data folder and shows house videos and interstitials when the
/// mediation service has nothing. Everything the service sends is checked before it touches the disk or
/// the system: creative names, download addresses, sizes and links.
/// </summary>
public sealed class KobAdsController : Behaviour
{
    public const string DataFileName = "ads_inhouse_data.dat";
    public const string CampaignPath = "/api/camp/get";
    public const string UpdatePath = "/api/camp/update";

    /// <summary>Largest creative we keep.</summary>
    public const long MaxCreativeBytes = 20L * 1024 * 1024;

    static readonly KeyValuePair<string, string>[] JsonHeader = [new("Content-Type", "application/json")];

    public static KobAdsController? Instance => WorldSingleton<KobAdsController>.Get() is { IsAlive: true } live ? live : null;

    /// <summary>The application key sent as "appId" (24 lower-case hexadecimal characters).</summary>
    public string appKey = "";

    /// <summary>Scheme and host of the cross-promotion service, e.g. "https://promo.example.com"; empty: fetch nothing.</summary>
    public string baseUrl = "";

    public KobVideoAds? videoLandscape;
    public KobVideoAds? videoVertical;
    public KobInterstitialAds? interstitialLandscape;
    public KobInterstitialAds? interstitialVertical;

    /// <summary>
    /// This class replaces the list whole, in LoadData and after a good fetch, which is why StartUp
    /// can hold on to the previous one and compare the two.
    /// </summary>
    public AdsCampaignCollection campaigns = new();
    public string dataPath = "";
    /// <summary>
    /// Allows one house video attempt without a network. ShowVideoAds lowers it and nothing in this
    /// class raises it again, so later offline calls are turned down until the network is back.
    /// </summary>
    public bool canShowRewardOffline = true;

    /// <summary>The start-up fetch, for whoever wants to wait for it.</summary>
    public Routine? startUp;

    /// <summary>
    /// Created by StartUp or by the File property, whichever comes first; both point at the same
    /// data file, so LoadData and SaveData also work before start-up has finished.
    /// </summary>
    ContainerFile? file;

    public bool HasHost => !string.IsNullOrWhiteSpace(baseUrl);

    protected override void Awake()
    {
        if (Instance is null) WorldSingleton<KobAdsController>.Set(this);
        startUp = StartRoutine(StartUp());
    }

    protected override void OnDestroy() => WorldSingleton<KobAdsController>.Clear(this);

    IEnumerator StartUp()
    {
        yield return Wait.Seconds(1f);
        dataPath = GamePorts.Files.FullPath(DataFileName);
        file = new ContainerFile(GamePorts.Files, dataPath);
        // Comes before the host check and the request, so the stored campaigns can be shown while
        // the fetch runs, or when there is none.
        LoadData();
        if (!HasHost)
        {
            Log.Info("No cross-promotion host: campaigns not fetched");
            yield break;
        }

        // Trimming the slash lets the host be set with or without one at its end. The key is
        // escaped so that its characters cannot break the query.
        string url = baseUrl.TrimEnd('/') + CampaignPath + "?appId=" + Uri.EscapeDataString(appKey ?? "") + "&os=" + Os;
        var op = Http.Get(url, null, APIController.RequestTimeout);
        while (!op.IsDone) yield return null;
        if (!op.IsSuccess)
        {
            Log.Error("Error : " + op.Error);
            yield break;
        }
        if (!JsonRecords.TryFromJson<AdsCampaignCollection>(op.Text, out var reply))
        {
            Log.Error("Error : unreadable campaign list");
            yield break;
        }
        reply.Clean();
        // A reply without a list is treated like a failed fetch: the stored campaigns stay, and no
        // creative is deleted.
        if (reply.result is null) yield break;

        var previous = campaigns;
        // Picks campaigns that are new or changed, and known ones whose files are not all there.
        // ToList settles the choice now; a lazy query would look at the disk only after the stale
        // creatives had been deleted.
        var fetch = reply.result.Where(c => IsNew(c, previous) || !c.IsCampaignCached()).ToList();
        campaigns = reply;
        SaveData();
        // Runs after the save, so if the game stops in between, the stored list does not name
        // files already deleted; at worst some old files are left behind.
        RemoveStaleCreatives(previous, reply);
        foreach (var element in fetch.SelectMany(c => c.arrImages).ToList())
            yield return CacheElement(element);
    }

    /// <summary>
    /// A campaign is known only when both id and time match. If a stored campaign comes back with
    /// the same id and another time, it counts as new and its creatives are downloaded again, even
    /// under unchanged names.
    /// </summary>
    static bool IsNew(AdsCampaign campaign, AdsCampaignCollection stored) =>
        !(stored.result ?? []).Any(s => s.id == campaign.id && s.time == campaign.time);

    /// <summary>Deletes the creatives the previous list named and the new one does not; nothing else.</summary>
    void RemoveStaleCreatives(AdsCampaignCollection previous, AdsCampaignCollection current)
    {
        var kept = new HashSet<string>(current.CreativeNames(), StringComparer.Ordinal);
        foreach (var name in previous.CreativeNames().Distinct(StringComparer.Ordinal))
        {
            // Names are checked again here because the previous list may come from the file on
            // disk, and a name that fails must not lead to a deletion.
            if (kept.Contains(name) || !CreativeNames.IsAcceptable(name)) continue;
            // Caught for each file, so one creative that cannot be removed does not stop the
            // others or the downloads that follow.
            try
            {
                var path = GamePorts.Files.FullPath(name);
                if (GamePorts.Files.Exists(path)) GamePorts.Files.Delete(path);
            }
            catch (Exception e)
            {
                Log.Error("Cant remove creative " + name + ": " + e.Message);
            }
        }
    }

    /// <summary>Downloads one creative over https into a temporary file, then renames it into place.</summary>
    public IEnumerator CacheElement(AdsElement element)
    {
        if (!CreativeNames.IsAcceptable(element.name))
        {
            Log.Warning("Creative name refused: " + element.name);
            yield break;
        }
        if (!CreativeNames.IsDownloadable(element.url))
        {
            Log.Warning("Creative not offered over https: " + element.url);
            yield break;
        }
        var op = Http.Download(element.url, MaxCreativeBytes, APIController.RequestTimeout);
        while (!op.IsDone) yield return null;
        if (!op.IsSuccess)
        {
            Log.Error("Error : " + op.Error);
            yield break;
        }
        // Checks the size actually received, in addition to the limit given to the request. The
        // limit is 20 * 1024 * 1024 = 20,971,520 bytes, and a creative of exactly that size is
        // kept.
        if (op.Bytes.LongLength > MaxCreativeBytes)
        {
            Log.Error("Error : creative " + element.name + " is larger than " + MaxCreativeBytes + " bytes");
            yield break;
        }
        var files = GamePorts.Files;
        string path = files.FullPath(element.name);
        // IsAcceptable refuses names with this suffix, so no creative in the list can share its
        // name with another one's temporary file.
        string temp = path + CreativeNames.DownloadSuffix;
        try
        {
            files.WriteAllBytes(temp, op.Bytes);
            // The final name appears only once all bytes are written, so a write that breaks off
            // does not leave half a creative that looks cached. An older file of that name stays
            // until this step.
            files.Move(temp, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Info("Fail to cache ads" + e.Message);
            try
            {
                files.Delete(temp);
            }
            catch (Exception)
            {
                // Nothing more to do; the next fetch writes it again.
            }
        }
    }

    // ---- the cache file ----------------------------------------------------------------------------------

    ContainerFile File => file ??= new ContainerFile(GamePorts.Files, GamePorts.Files.FullPath(DataFileName));

    public void LoadData()
    {
        if (!File.Exists())
        {
            campaigns = new AdsCampaignCollection();
            return;
        }
        try
        {
            var stored = File.ReadRecord<AdsCampaignCollection>();
            stored.Clean();
            campaigns = stored;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            // An unreadable file counts as an empty list: every campaign in the next reply is then
            // new, and with no previous names nothing is deleted as stale.
            campaigns = new AdsCampaignCollection();
        }
    }

    public void SaveData()
    {
        try
        {
            File.Write(JsonRecords.ToJson(campaigns));
        }
        catch (Exception e)
        {
            // A failed write is only logged. The list in memory stays in use for this run, and the
            // next run starts from whatever the file holds.
            Log.Error($"Cant write {DataFileName}: {e.Message}");
        }
    }

    // ---- picking and showing -----------------------------------------------------------------------------

    /// <summary>Cached creatives of a kind over all campaigns, each carrying its campaign's link and id.</summary>
    public List<AdsElement> GetAdsElementWithType(string type)
    {
        var found = new List<AdsElement>();
        foreach (var campaign in campaigns.result ?? [])
            foreach (var element in campaign.arrImages)
                if (element.type == type && element.IsAdsAvaiable())
                    found.Add(element.PickedFrom(campaign));
        return found;
    }

    /// <summary>
    /// Says only that a creative is cached and the network rule allows it. ShowVideoAds can still
    /// return false, for example when no view is set for the type, so callers must check its
    /// result.
    /// </summary>
    public bool IsVideoRewardAdsReady() =>
        (GetAdsElementWithType(AdsElement.VideoLandscape).Count > 0 || GetAdsElementWithType(AdsElement.VideoPortrait).Count > 0)
        && (Engine.Device.IsNetworkReachable || canShowRewardOffline);

    public bool IsInterstitialAdsReady() =>
        GetAdsElementWithType(AdsElement.InterstitialLandscape).Count > 0 || GetAdsElementWithType(AdsElement.InterstitialPortrait).Count > 0;

    /// <summary>Shows a house video if one is cached; false when nothing was shown (no callback runs then).</summary>
    public bool ShowVideoAds(Action? onUserEarnedReward, Action? onAdClosed)
    {
        if (!Engine.Device.IsNetworkReachable)
        {
            if (!canShowRewardOffline) return false;
            // Spent before a creative is picked, so an offline call uses up the allowance even if
            // it then returns false.
            canShowRewardOffline = false;
        }
        var pick = Pick(AdsElement.VideoLandscape, AdsElement.VideoPortrait);
        if (pick is null) return false;
        var template = pick.type == AdsElement.VideoLandscape ? videoLandscape : videoVertical;
        if (template is null)
        {
            Log.Error("No house video view for type " + pick.type);
            return false;
        }
        KobVideoAds.Spawn(template, pick, onUserEarnedReward, onAdClosed);
        // Reported only after the view was spawned. The id is the campaign's, which PickedFrom
        // copied onto the picked element.
        UpdateAdsCampaign(pick.id, 1, TypeNumber(pick.type));
        return true;
    }

    /// <summary>Shows a house interstitial if one is cached and readable; false when nothing was shown.</summary>
    public bool ShowInterstitial(Action? onClose)
    {
        var pick = Pick(AdsElement.InterstitialLandscape, AdsElement.InterstitialPortrait);
        if (pick is null) return false;
        var template = pick.type == AdsElement.InterstitialLandscape ? interstitialLandscape : interstitialVertical;
        if (template is null)
        {
            Log.Error("No house interstitial view for type " + pick.type);
            return false;
        }
        // Unlike the video, this spawn can fail on the file's content, so its result decides
        // whether the show is reported and what the caller is told.
        if (KobInterstitialAds.Spawn(template, pick, onClose) is null)
        {
            Log.Warning("House interstitial " + pick.name + " is not a picture");
            return false;
        }
        UpdateAdsCampaign(pick.id, 1, TypeNumber(pick.type));
        return true;
    }

    AdsElement? Pick(string landscape, string portrait)
    {
        var candidates = GetAdsElementWithType(landscape);
        candidates.AddRange(GetAdsElementWithType(portrait));
        // One draw over the joined list: with three landscape creatives and one portrait, the
        // portrait one is a single entry in four, not half the choice. An empty list returns null
        // before the draw.
        return candidates.Count == 0 ? null : candidates[World.Random.Range(0, candidates.Count)];
    }

    public void LoadInterstitial() => throw new NotImplementedException();

    public void LoadRewardedVideo() => throw new NotImplementedException();

    // ---- reports -----------------------------------------------------------------------------------------

    public void UpdateAdsCampaign(string campId, int act, int type)
    {
        if (!HasHost)
        {
            Log.Info("Not sent (no cross-promotion host): campaign " + campId + " act " + act);
            return;
        }
        // Started and left to run, so showing an ad does not wait for the network.
        StartRoutine(_UpdateAdsCampaign(appKey, campId, act, type));
    }

    IEnumerator _UpdateAdsCampaign(string appId, string campId, int act, int type)
    {
        var status = new AdsCampaignStatus
        {
            appId = appId ?? "",
            deviceId = Engine.Device.UniqueId,
            campId = campId ?? "",
            os = Os,
            act = act,
            type = type,
        };
        var op = Http.Post(baseUrl.TrimEnd('/') + UpdatePath, JsonRecords.ToJson(status), JsonHeader, APIController.RequestTimeout);
        while (!op.IsDone) yield return null;
        // The answer is only logged; a report that fails is not sent again.
        Log.Info("Status Code: " + op.Status.ToString(CultureInfo.InvariantCulture));
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    IHttp Http => World.Ports.Http;

    /// <summary>
    /// Android, in any letter case, gives 1 and every other platform gives 2. The list request and
    /// the show reports both send this value.
    /// </summary>
    static int Os => string.Equals(Engine.Device.PlatformName, "android", StringComparison.OrdinalIgnoreCase) ? 1 : 2;

    /// <summary>A creative's kind as the reports carry it; 0 when it is not a number.</summary>
    public static int TypeNumber(string? type) =>
        int.TryParse(type, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Opens a campaign link when it is a web or store page; anything else is ignored.</summary>
    public static void OpenLink(string? url)
    {
        if (CreativeNames.IsOpenableLink(url)) Engine.Device.OpenUrl(url!);
        else Log.Warning("Link refused: " + url);
    }

    /// <summary>The creative's picture, or null when its file is missing or is not a picture.</summary>
    public static Sprite? DecodeCreative(AdsElement element)
    {
        if (element.GetAdsPath() is not { } path) return null;
        try
        {
            // The read is capped at the same size as a download, so a larger file ends in the
            // catch below and gives null. The cast is exact, since 20,971,520 fits in an int.
            // Exceptions outside the three listed kinds still reach the caller.
            return DataFileReader.Read(GamePorts.Files, path, (int)MaxCreativeBytes) is { } bytes
                ? World.Current.Ports.Images.Decode(element.name, bytes)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileTooLargeException)
        {
            Log.Error("Cant read creative " + element.name + ": " + e.Message);
            return null;
        }
    }
}
