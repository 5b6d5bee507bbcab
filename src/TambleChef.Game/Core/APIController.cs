/*
 * Registers itself as the one live instance in Start, then serves two kinds of calls. Posts to the
 * logging and gift-code service check HasHost first, then run as routines that start a request and
 * poll it once per frame until it is done. A gift-code check ends by calling the success or the
 * fail callback, so a waiting caller gets its answer. The LogEvent methods go to the analytics
 * port instead and do not depend on the base address.
 */
using System.Collections;
using TambleChef.Engine;
using TambleChef.Engine.Json;
using TambleChef.Engine.Logging;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports;

namespace TambleChef.Game.Core;

/// <summary>
/// Talks to the maker's logging and gift-code service and wraps the analytics events. Posting is fire and
/// forget: a failure is logged and dropped. With no base address set nothing is sent; the record is logged
/// locally instead.
/// </summary>
public sealed class APIController : Behaviour
{
    /// <summary>Every request gives up after this much time and counts as a network error.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    public const string EmptyGiftReplyText = "Empty reply from the gift-code service";
    public const string BadGiftReplyText = "Unreadable reply from the gift-code service";
    public const string NoServiceText = "No gift-code service";

    private static readonly KeyValuePair<string, string>[] JsonHeader = [new("Content-Type", "application/json")];

    /// <summary>Scheme and host of the logging service, e.g. "https://log.example.com"; empty: send nothing.</summary>
    public string baseUrl = "";

    /// <summary>The application key sent as "appId" (24 lower-case hexadecimal characters).</summary>
    public string appKey = "";

    public static APIController? Instance => WorldSingleton<APIController>.Get();

    /// <summary>
    /// A base address of only spaces counts as none, so nothing is posted to it.
    /// </summary>
    public bool HasHost => !string.IsNullOrWhiteSpace(baseUrl);

    /// <summary>
    /// The url is used exactly as given and is not joined to baseUrl, so the caller must pass the
    /// full address. baseUrl only decides here whether anything is sent.
    /// </summary>
    public void PostData(string request, string url)
    {
        if (!HasHost)
        {
            Log.Info("Not sent (no logging host): " + url + " " + request);
            return;
        }

        StartRoutine(IEPostPlayerInfo(request, url));
    }

    /// <summary>
    /// With no host the fail callback runs before this method returns, so the caller must have its
    /// waiting state set up before calling. Otherwise the answer comes from the routine once the
    /// request is done.
    /// </summary>
    public void CheckGiftCode(string code, Action<GiftPack> SuccessCallback, Action<string> FailCallback)
    {
        var json = JsonRecords.ToJson(new GiftCodeChecking(code));
        if (!HasHost)
        {
            Log.Info("Not sent (no logging host): " + Url.GiftCodePath + " " + json);
            FailCallback?.Invoke(NoServiceText);
            return;
        }

        StartRoutine(IECheckGiftCode(json, SuccessCallback, FailCallback));
    }

    /// <summary>
    /// The four currency events differ only in their event name; LogCurrency drops them for test
    /// users and attaches the source and amount.
    /// </summary>
    public void LogEventEarnRuby(int rubyAmount, string source) => LogCurrency("earn_ruby", rubyAmount, source);

    public void LogEventSpentRuby(int rubyAmount, string source) => LogCurrency("spend_ruby", rubyAmount, source);

    public void LogEventEarnGold(int goldAmount, string source) => LogCurrency("earn_gold", goldAmount, source);

    public void LogEventSpentGold(int goldAmount, string source) => LogCurrency("spend_gold", goldAmount, source);

    public void LogEventUseItem(string itemName)
    {
        if (IsTestDevice())
        {
            return;
        }

        Analytics.Log("item_used", AnalyticsParam.Of("name", itemName ?? ""));
    }

    public void LogEventShowAds(string adsName)
    {
        if (IsTestDevice())
        {
            return;
        }

        // Lower-casing with the invariant culture makes "Shop" and "shop" count as one source,
        // whatever the device language.
        Analytics.Log("ads_show", AnalyticsParam.Of("source", (adsName ?? "").ToLowerInvariant()));
    }

    /// <summary>
    /// The caller chooses both the event name and the parameter key. There is no test-user check
    /// here, unlike the item and currency events.
    /// </summary>
    public void LogRewardAdsEvent(string eventAds, string key, string value) =>
        Analytics.Log(eventAds, AnalyticsParam.Of(key, value ?? ""));

    public void LogInterAdsEvent(string eventAds, string key, string value) =>
        Analytics.Log(eventAds, AnalyticsParam.Of(key, value ?? ""));

    protected override void Start()
    {
        // A second copy, for example from loading its scene again, removes its whole object and
        // returns before registering, so the first instance stays in charge. The reference check
        // lets an instance that is already registered carry on.
        var registered = Instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }

        WorldSingleton<APIController>.Set(this);

        DontDestroyOnLoad(GameObject);
    }

    private IAnalytics Analytics => World.Ports.Analytics;

    private IEnumerator IEPostPlayerInfo(string json, string url)
    {
        var op = World.Ports.Http.Post(url, json ?? "", JsonHeader, RequestTimeout);
        // Yielding null gives the frame back to the game while the request is pending.
        // RequestTimeout bounds the wait.
        while (!op.IsDone)
        {
            yield return null;
        }

        if (op.Outcome != HttpOutcome.Success)
        {
            Log.Error("Error : " + op.Error);
        }
        else
        {
            Log.Info("Form upload complete!");
        }
    }

    private IEnumerator IECheckGiftCode(string json, Action<GiftPack> success, Action<string> fail)
    {
        // Trailing slashes are cut from the base, so a base address with or without one leads to
        // the same request address.
        var op = World.Ports.Http.Post(baseUrl.TrimEnd('/') + Url.GiftCodePath, json, JsonHeader, RequestTimeout);
        while (!op.IsDone)
        {
            yield return null;
        }

        if (op.Outcome != HttpOutcome.Success)
        {
            Log.Error("Error : " + op.Error);
            fail?.Invoke(op.Error ?? "");
            // The fail callback has already run, so the routine must stop here; going on to read
            // the body could call it a second time.
            yield break;
        }

        var text = op.Text;
        if (string.IsNullOrEmpty(text))
        {
            // The caller is waiting with a processing layer up; an empty reply must still end that wait.
            fail?.Invoke(EmptyGiftReplyText);
        }
        else if (!JsonRecords.TryFromJson<GiftCodeRespone>(text, out var reply))
        {
            Log.Error("Error : " + BadGiftReplyText);
            fail?.Invoke(BadGiftReplyText);
        }
        else
        {
            HandleGiftReply(reply, success, fail);
        }

        Log.Info("Form upload complete!");
    }

    private static void HandleGiftReply(GiftCodeRespone reply, Action<GiftPack> success, Action<string> fail)
    {
        // A reply without a result gets a default one, so the gift type, message and gift can be
        // read below without a null check.
        var result = reply.result ?? new GiftCodeData();

        // A refused code grants nothing, a subscription included.
        if (reply.code == 0 && result.giftType == 2)
        {
            // Marked before the success callback runs, so code reacting to the gift already sees
            // the subscription.
            ShellData.MarkSubscribed();
        }

        if (reply.code != 0)
        {
            // A non-zero code means refusal. The service's own message is passed on, or an empty
            // string when it has none.
            fail?.Invoke(result.message ?? "");
            return;
        }

        // A missing gift or missing list is replaced by an empty one, so an accepted code that
        // carries no items, such as a bare subscription, still reaches success with lists that can
        // be looped over.
        var gift = result.gift ?? new GiftPack();
        gift.ItemId ??= [];
        gift.ItemAmount ??= [];
        success?.Invoke(gift);
    }

    private void LogCurrency(string name, int amount, string source)
    {
        if (IsTestDevice())
        {
            return;
        }

        Analytics.Log(name, AnalyticsParam.Of("source", source ?? ""), AnalyticsParam.Of("amount", amount));
    }

    private static bool IsTestDevice() => ShellData.IsTestUser;
}
