using System.Collections;
using System.Numerics;
using TambleChef.Engine;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Timing;
using TambleChef.Engine.Tweening;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Shop;

namespace TambleChef.Game.LiveOps;

/// <summary>
/// The one pop-up every reward bundle is paid through. Opening grants the bundle into the save and writes it, then
/// shows the entries; a watched video grants the second share when it pays; the claim (or the back key) sends the
/// props flying, closes and runs the caller's callback. So a kill, a pause or the back key while it is up never
/// drops what it shows. A reward the account takes once is noted in the same write, and pays only what the note does
/// not show paid already (on another phone whose copy met this one): a copy that meets this one while it is up finds
/// the note and holds the reward once. The same object serves every opening.
/// </summary>
public sealed class RewardPanelController : UIView
{
    public const string VideoPlacement = "x2_reward";
    public const float CloseDelay = 0.2f;
    public const int MaxFlyingProps = 5;
    public const string DefaultTitle = "Your reward";
    public const string KeyBoxTitle = "Key box reward";
    public const string RestaurantTitle = "Restaurant complete!";

    /// <summary>The preference that keeps coins and rubies paid but not yet reported ("coins,rubies"), so a kill loses no report.</summary>
    public const string UnreportedKey = "reward_unreported";

    public string adsName = "";
    public GameObject? rewardPanel;

    /// <summary>The pop-up's title: it names what pays the reward where the player could not tell (a key box, a restaurant done).</summary>
    public Text? titleText;

    /// <summary>The title, in English, of the pop-up paying this once-per-account reward (none: any reward).</summary>
    public static string TitleFor(string? onceReward) =>
        OnceReward.IsKeyBox(onceReward) ? KeyBoxTitle : OnceReward.IsRestaurant(onceReward) ? RestaurantTitle : DefaultTitle;
    public Transform? shopIcon;
    public Transform? rewardLayer;
    public Button? claimBtn;
    public Button? claim1Btn;
    public Button? videoRewardBtn;
    public GameObject? itemPropTemplate;
    public RewardItemController? itemReward;
    public AudioClip? popUpClip;
    public Action? onCloseCallback;
    public bool canClaimReward;
    public int multiple = 1;
    public List<GameObject> goList = new();
    public List<Items> tmpItemIds = new();

    // Per entry of tmpItemIds: what this opening paid into the save for it, which its fly-in shows.
    readonly List<int> paid = new();

    // Per entry: coins or rubies paid and not yet reported. While the video may still double the bundle, its entries
    // are reported at the claim, once each, at what they came to.
    readonly List<int> unreported = new();
    bool reportAtClaim;

    // What an earlier run paid and never reported (killed before its claim) is reported as the pop-up comes.
    protected override void Start()
    {
        base.Start();
        var left = GamePorts.Preferences.GetString(UnreportedKey, "").Split(',');
        if (left.Length == 2 && int.TryParse(left[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int coins)
            && int.TryParse(left[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rubies))
        {
            if (coins > 0) Report(RewardIds.Coins, coins);
            if (rubies > 0) Report(RewardIds.Rubies, rubies);
        }

        if (left.Length > 1 || left[0].Length > 0) GamePorts.Preferences.DeleteKey(UnreportedKey);
    }

    protected override void OnDestroy()
    {
        ReportUnreported();
        base.OnDestroy();
    }

    // What this opening paid in coins and rubies, kept off the menu's counters until the claim's fly-in brings it.
    MainMenuController.CounterHold? hold;

    /// <summary>Counts openings, so a late video grant or a late hide never acts on a later opening.</summary>
    int opening;
    bool isOpen;

    public bool IsOpen => isOpen;

    // The bundles on show that are rewards taken once per account, each with the entries of tmpItemIds it fills.
    readonly List<(string Id, int Gold, int Ruby, int Minutes, int[] ItemIds, int[] ItemAmounts, int First, int Count)> onceRewards = new();

    /// <summary>Opens the pop-up with a bundle; <paramref name="onceReward"/> names the reward taken once per account it pays, if it is one (<see cref="OnceReward"/>).</summary>
    public void Init(int _goldAmount, int _rubyAmount, int _unlimitEnergyTime, int[] _itemIds, int[] _itemAmounts,
        bool canDouble, string adsName, Action? closeCallBack, string? onceReward = null)
    {
        // Every payout shows above the pop-up it comes from (the shop, a key box, the daily reward).
        Transform.SetAsLastSibling();
        // A second payout before the claim joins the one on show: both bundles are granted at the claim.
        bool pending = isOpen && canClaimReward;
        opening++;
        isOpen = true;
        multiple = 1;
        var kept = pending ? tmpItemIds : new List<Items>();
        int keptCount = kept.Count;
        if (!pending)
        {
            foreach (var old in goList) Destroy(old);
            goList = new List<GameObject>();
            paid.Clear();
            unreported.Clear();
        }
        tmpItemIds = kept;
        canClaimReward = true;
        if (!pending)
        {
            onceRewards.Clear();
            hold = Menu?.HoldCounters(this);
            if (titleText is not null) LocalizedText.Label(titleText, TitleFor(onceReward));
        }

        if (!pending) UIController.Instance?.PushUitoStack(this);
        AudioController.Instance?.PlaySfx(popUpClip);
        var earlierCallback = pending ? onCloseCallback : null;
        onCloseCallback = earlierCallback is null ? closeCallBack : closeCallBack is null ? earlierCallback : earlierCallback + closeCallBack;

        if (_goldAmount >= 1) tmpItemIds.Add(new Items(RewardIds.Coins, _goldAmount));
        if (_rubyAmount >= 1) tmpItemIds.Add(new Items(RewardIds.Rubies, _rubyAmount));
        if (_unlimitEnergyTime >= 1) tmpItemIds.Add(new Items(RewardIds.UnlimitedEnergy, _unlimitEnergyTime));
        // A caller's mismatched arrays must not crash the pop-up: pair up what both arrays hold.
        var ids = _itemIds ?? [];
        var amounts = _itemAmounts ?? [];
        for (int i = 0; i < Math.Min(ids.Length, amounts.Length); i++) tmpItemIds.Add(new Items(ids[i], amounts[i]));

        bool offered = canDouble && AdsController.Instance?.IsRewardVideoAdsReady() == true;
        reportAtClaim = offered;
        if (onceReward is not null)
            onceRewards.Add((onceReward, _goldAmount, _rubyAmount, _unlimitEnergyTime, [.. ids], [.. amounts], keptCount, tmpItemIds.Count - keptCount));
        GrantOpening(keptCount, onceReward is null ? -1 : onceRewards.Count - 1);

        foreach (var pair in tmpItemIds.Skip(keptCount))
        {
            if (itemReward is null) break;
            var entry = Instantiate(itemReward, rewardLayer);
            entry.Init(pair.itemId, pair.itemQuantity);
            goList.Add(entry.GameObject);
        }

        LayOutEntries();

        this.adsName = adsName ?? "";

        claimBtn?.GameObject.SetActive(!offered);
        claim1Btn?.GameObject.SetActive(offered);
        videoRewardBtn?.GameObject.SetActive(offered);
        if (videoRewardBtn is not null) videoRewardBtn.Interactable = offered;

        if (rewardPanel is not null)
        {
            rewardPanel.SetActive(true);
            rewardPanel.GetComponent<FrameAnimator>()?.Play("Appear");
        }

        if (offered) LogAd("ads_reward_offer");
    }

    /// <summary>The entries side by side, centred on the layer; a bundle wider than the layer is scaled down to fit.</summary>
    void LayOutEntries()
    {
        if (rewardLayer is not null) RewardItemController.LayOut(goList, rewardLayer, Math.Max(1, goList.Count));
    }

    // ----- doubling video

    public void OnClickWatchAds()
    {
        if (AdsController.Instance is not { } ads) return;
        ads.ShowVideoReward(OnEarnReward, OnCloseAds, OnShowAds);
        LogAd("ads_reward_click");
    }

    public void OnShowAds() => LogAd("ads_reward_show");

    public void OnEarnReward()
    {
        GrantDoubled(opening);
        LogAd("ads_reward_complete");
    }

    public void OnCloseAds()
    {
    }

    // The player chose the video and it paid: the second share is granted and written in the same step, so no back
    // key, pause or kill in a moment after it can leave the player with the single bundle.
    void GrantDoubled(int watchedIn)
    {
        // The video counts even when the player has claimed meanwhile; only an opening still pending doubles.
        bool pending = watchedIn == opening && canClaimReward && multiple == 1;
        AdsController.Instance?.OnWatchAdsCompleted(adsName);
        if (!pending) return;
        multiple = 2;
        var once = new bool[tmpItemIds.Count];
        foreach (var bundle in onceRewards)
            for (int i = bundle.First; i < bundle.First + bundle.Count; i++) once[i] = true;
        for (int i = 0; i < tmpItemIds.Count; i++)
        {
            if (once[i]) continue;
            Pay(i, tmpItemIds[i].itemQuantity);
            paid[i] = Saturating.Add(paid[i], Math.Max(0, tmpItemIds[i].itemQuantity));
        }
        for (int b = 0; b < onceRewards.Count; b++) BookOnce(b);
        DataController.Instance?.SaveDataNow(true);
        OnClickClaim();
    }

    // ----- the claim

    /// <summary>
    /// Grants the entries this opening added (from <paramref name="first"/> on), single, and writes the save; those of
    /// a reward taken once per account (the bundle at <paramref name="once"/>) by what its note leaves due, noted in
    /// the same write.
    /// </summary>
    void GrantOpening(int first, int once)
    {
        for (int i = first; i < tmpItemIds.Count; i++)
        {
            bool byNote = once >= 0;
            paid.Add(byNote ? 0 : Math.Max(0, tmpItemIds[i].itemQuantity));
            unreported.Add(0);
            if (!byNote) Pay(i, tmpItemIds[i].itemQuantity);
        }

        if (once >= 0) BookOnce(once);
        if (tmpItemIds.Count > first || once >= 0) DataController.Instance?.SaveDataNow(true);
    }

    /// <summary>
    /// A reward taken once per account, at the current factor: each entry pays what it holds beyond what the save's
    /// note shows paid of it (here at opening, or on another phone whose copy met this one), and the note then holds
    /// the whole. Booking it again pays nothing, so no history of meetings pays it twice.
    /// </summary>
    void BookOnce(int bundle)
    {
        if (Data is not { } data) return;
        var (id, gold, ruby, minutes, ids, amounts, first, count) = onceRewards[bundle];
        var left = new Dictionary<int, int>();
        if (data.gameData!.OnceRewardNoted(id) is { } noted)
        {
            left[RewardIds.Coins] = noted.gold;
            left[RewardIds.Rubies] = noted.ruby;
            left[RewardIds.UnlimitedEnergy] = noted.unlimitedSeconds / 60;
            foreach (var item in ids.Distinct()) left[item] = noted.ItemAmount(item);
        }

        for (int i = first; i < first + count; i++)
        {
            var pair = tmpItemIds[i];
            int amount = Math.Max(0, Saturating.Multiply(pair.itemQuantity, multiple));
            int off = Math.Clamp(left.GetValueOrDefault(pair.itemId), 0, amount);
            if (off > 0) left[pair.itemId] -= off;
            Pay(i, amount - off);
            paid[i] = Saturating.Add(paid[i], amount - off);
        }

        data.NoteOnceReward(id, Saturating.Multiply(gold, multiple), Saturating.Multiply(ruby, multiple), Saturating.Multiply(minutes, multiple),
            ids, amounts.Select(a => Saturating.Multiply(Math.Max(0, a), multiple)).ToArray());
    }

    // An entry paid into the save. Its analytics go with the payment, so a kill before the claim still reports it,
    // unless the video may yet double it: then the claim reports the whole.
    void Pay(int entry, int amount)
    {
        int itemId = tmpItemIds[entry].itemId;
        switch (itemId)
        {
            case RewardIds.Coins or RewardIds.Rubies:
                if (amount <= 0 || Data is null) break;
                bool coins = itemId == RewardIds.Coins;
                MainMenuController.AddHeld(hold, coins ? amount : 0, coins ? 0 : amount);
                if (coins) PayGold(amount);
                else PayRuby(amount);
                if (reportAtClaim)
                {
                    unreported[entry] = Saturating.Add(unreported[entry], amount);
                    KeepUnreported();
                }
                else
                {
                    Report(itemId, amount);
                }

                break;
            case RewardIds.UnlimitedEnergy: PayEnergy(amount); break;
            default: PayItem(itemId, amount); break;
        }
    }

    /// <summary>
    /// The claim: everything on show is in the save already; what this phone paid of each entry flies to its counter
    /// and the pop-up closes.
    /// </summary>
    public void OnClickClaim()
    {
        if (!canClaimReward) return;
        canClaimReward = false;

        int boosterEntries = tmpItemIds.Count(pair => pair.itemId is not (RewardIds.Coins or RewardIds.Rubies or RewardIds.UnlimitedEnergy));
        // What this phone paid of the coins and rubies flies to their counters, which count it in as it lands.
        Menu?.FlyHeld(hold, Transform.Position);
        hold = null;

        FlyBoosterProps(Math.Min(MaxFlyingProps, boosterEntries));
        ReportUnreported();
        onceRewards.Clear();
        // Written before the props land (it holds what they show already; the video's counters may be newer).
        DataController.Instance?.SaveDataNow(true);
        Claim();
    }

    static void Report(int itemId, int amount)
    {
        if (itemId == RewardIds.Coins) APIController.Instance?.LogEventSpentGold(amount, "reward");
        else APIController.Instance?.LogEventEarnRuby(amount, "reward");
    }

    void ReportUnreported()
    {
        bool any = false;
        for (int i = 0; i < unreported.Count && i < tmpItemIds.Count; i++)
        {
            if (unreported[i] > 0) Report(tmpItemIds[i].itemId, unreported[i]);
            any |= unreported[i] > 0;
            unreported[i] = 0;
        }

        if (any) GamePorts.Preferences.DeleteKey(UnreportedKey);
    }

    void KeepUnreported()
    {
        int coins = 0, rubies = 0;
        for (int i = 0; i < unreported.Count && i < tmpItemIds.Count; i++)
        {
            if (tmpItemIds[i].itemId == RewardIds.Coins) coins = Saturating.Add(coins, unreported[i]);
            else rubies = Saturating.Add(rubies, unreported[i]);
        }

        GamePorts.Preferences.SetString(UnreportedKey, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{coins},{rubies}"));
    }

    public void IncreaseGold(int gold) => PayGold(Saturating.Multiply(gold, multiple));

    void PayGold(int amount)
    {
        if (amount <= 0) return;
        Data?.AddGold(amount);
    }

    public void IncreaseRuby(int ruby) => PayRuby(Saturating.Multiply(ruby, multiple));

    void PayRuby(int amount)
    {
        if (amount <= 0) return;
        Data?.AddRuby(amount);
    }

    public void IncreaseEnergy(int time) => PayEnergy(Saturating.Multiply(time, multiple));

    void PayEnergy(int minutes)
    {
        if (minutes <= 0) return;
        var energy = FindObjectOfType<EnergyController>();
        energy?.StopAllRoutines();
        Data?.AddUnlimitedEnergy(minutes);
        energy?.PlayUnlimitedEnergyEffect();
    }

    public void InCreaseItem(int itemId, int quantity) => PayItem(itemId, Saturating.Multiply(quantity, multiple));

    // A reward never takes stock away; an entry of 0 shows but grants nothing.
    void PayItem(int itemId, int amount)
    {
        if (amount > 0) Data?.AddItem(itemId, amount);
    }

    void FlyBoosterProps(int count)
    {
        if (itemPropTemplate is null) return;
        var start = Transform.Position + new Vector3(0, 0, -0.1f);
        for (int i = 0; i < count; i++)
        {
            var prop = Instantiate(itemPropTemplate, start, Quaternion.Identity, Transform.Parent);
            float leg = 0.5f + 0.06f * i;
            var offset = start + new Vector3(Rng.Range(-1.5f, 1.5f), Rng.Range(-1.5f, 1.5f), 0);
            var target = shopIcon?.Position ?? start;
            string key = "item" + i + Time.GameTime;
            Tweens.Vector(key, start, offset, leg, Ease.OutQuint, p => Place(prop, p), () =>
                Tweens.Vector(key + "b", offset, target, leg, Ease.InQuad, p => Place(prop, p), () => Destroy(prop), owner: prop),
                owner: prop);
        }
    }

    static void Place(GameObject prop, Vector3 position)
    {
        if (prop.IsAlive) prop.Transform.Position = position;
    }

    /// <summary>Removes the entries, begins closing and runs the caller's callback at once.</summary>
    public void Claim()
    {
        foreach (var go in goList) Destroy(go);
        goList.Clear();
        BeginClosing();
        var callback = onCloseCallback;
        onCloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Closes without its fly-ins: what it showed was granted when it opened.</summary>
    public void HidePopup()
    {
        ReportUnreported();
        canClaimReward = false;
        Menu?.ReleaseHeld(hold);
        hold = null;
        BeginClosing();
    }

    public override void OnHide()
    {
        if (canClaimReward) OnClickClaim();
        else BeginClosing();
    }

    void BeginClosing()
    {
        if (!isOpen) return;
        isOpen = false;
        UIController.Instance?.PopUiOutStack(this);
        rewardPanel?.GetComponent<FrameAnimator>()?.Play("Disappear");
        int closing = opening;
        Delay.Call(CloseDelay, () =>
        {
            if (closing == opening && !isOpen) rewardPanel?.SetActive(false);
        }, owner: this);
    }

    static DataController? Data => DataController.Instance is { gameData: not null } data ? data : null;

    static MainMenuController? Menu => FindObjectOfType<MainMenuController>();

    static void LogAd(string name) => APIController.Instance?.LogRewardAdsEvent(name, "placement", VideoPlacement);
}
