/*
 * Checks which timed offer a player sees, for how long, and what opening or buying it does. Offers
 * builds a menu's offer logic on a ShopRig for a chosen spend. Time passes by destroying that
 * logic, moving the clock with Later and building it again, so an offer's state carries over in
 * the preferences and not in objects. PanelTemplate supplies panels whose own contents differ from
 * the catalogue, which shows the source of a grant. The last tests cover the automatic opening of
 * the starter pack and the ad-free panel.
 */
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Shop;

namespace TambleChef.Tests.Game.Shop;

/// <summary>The timed pack offers by segment: the walk, the cycle, the panel and its grant, the automatic opening, the ad-free offer.</summary>
public class PackOfferTests
{
    /// <summary>
    /// Id(3, 0, "sale1") gives tamblechef.offer.s3.slot0.sale1.
    /// </summary>
    static string Id(int segment, int slot, string kind) => $"tamblechef.offer.s{segment}.slot{slot}.{kind}";

    /// <summary>
    /// Eight ids, segment by segment with both slots of one together: segment s and slot k stand at
    /// (s - 1) * 2 + k, so segment 3's second slot is at index 5.
    /// </summary>
    static string[] Ids(string kind) =>
        Enumerable.Range(1, 4).SelectMany(s => new[] { Id(s, 0, kind), Id(s, 1, kind) }).ToArray();

    static GameObject PanelTemplate(string packId)
    {
        var t = GameObject.CreateTemplate("Offer " + packId);
        var panel = t.AddComponent<PackPanelController>();
        panel.packId = packId;
        // This amount and the items below deliberately disagree with what segment 3's first sale
        // grants, 700 rubies and 6, 6 and 4 boosters.
        panel.rubyAmount = 320;
        panel.unlimitedEnergyTime = 60;
        panel.itemIds = [100000, 110000, 120000];
        panel.itemAmounts = [4, 4, 3];
        panel.itemPropTemplate = GameObject.CreateTemplate("OfferProp");
        panel.countDownText = new GameObject("Countdown", t.Transform).AddComponent<Text>();
        t.AddComponent<FrameAnimator>().WithStates("Appear", "Disappear");
        return t;
    }

    /// <summary>A main menu's offer logic; a player of segment 3 (has spent, below the big-spender line).</summary>
    static PacksLogicController Offers(ShopRig rig, float spend = 1f)
    {
        // Set before the logic exists, because the spend decides the segment the logic starts
        // with: 0 gives segment 0, and 1 gives segment 3.
        rig.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, spend);
        var root = rig.T.Create("Offers");
        // Kept inactive while the fields are filled, so the logic does not start on half-wired
        // arrays. Activating the root and stepping one frame starts it.
        root.SetActive(false);
        var logic = root.AddComponent<PacksLogicController>();
        var holder = rig.T.Create("IconHolder", root.Transform);
        holder.AddComponent<FrameAnimator>().WithStates("Effect");
        logic.packIcons = [rig.T.Create("OriginIcon", holder.Transform), rig.T.Create("SaleIcon", holder.Transform)];
        foreach (var icon in logic.packIcons) rig.T.Create("Label", icon!.Transform).AddComponent<Text>();
        logic.originPacksId = Ids("origin");
        logic.saleLevel1PacksId = Ids("sale1");
        logic.saleLevel2PacksId = Ids("sale2");
        // Built from the id arrays in their own order, so a given index means the same pack among
        // the ids and among the panels.
        logic.originPacks = logic.originPacksId.Select(PanelTemplate).ToArray();
        logic.salePacksLevel1 = logic.saleLevel1PacksId.Select(PanelTemplate).ToArray();
        logic.salePacksLevel2 = logic.saleLevel2PacksId.Select(PanelTemplate).ToArray();
        logic.shopBtn = rig.T.Create("ShopBtn").Transform;
        root.SetActive(true);
        rig.Step();
        return logic;
    }

    /// <summary>
    /// Moves the clock without running frames, so nothing on the menu reacts until the next step.
    /// </summary>
    static void Later(ShopRig rig, double seconds) => rig.T.Clock.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void A_first_visit_offers_the_segments_first_origin_pack_on_the_origin_icon_for_its_life_time()
    {
        using var rig = new ShopRig().Loaded();
        var logic = Offers(rig);
        Assert.Equal(Id(3, 0, "origin"), logic.activePack);
        Assert.Equal(0, logic.activePackIndex);
        Assert.True(logic.packIcons[0]!.ActiveSelf);
        Assert.False(logic.packIcons[1]!.ActiveSelf);
        // The stamp is stored as a float. At the present size of Unix time, neighbouring floats
        // lie 128 seconds apart, so rounding can shift it by up to 64 either way.
        Assert.InRange(rig.Preferences.GetFloat("time_stamp_" + Id(3, 0, "origin")), rig.UtcStamp - 64, rig.UtcStamp + 64);
        rig.RunGame(1.1);
        // The same rounding can put the start of the 24 hours a little before or after now, so the
        // countdown may read 23 or 24 hours.
        Assert.Matches(@"^2[34]h \d+m \d+s$", logic.countDownText!.Value);
        // Two slots of 86400 + 43200 + 21600 seconds: 151200 each, 302400 together.
        Assert.Equal(302400f, logic.GetPackCycleTime());
    }

    [Fact]
    public void The_offers_follow_one_another_through_the_slots_and_the_cycle_starts_again()
    {
        using var rig = new ShopRig().Loaded();
        // The index runs through origin, first sale and second sale of slot 0 and then of slot 1.
        // Icon 0 belongs to origin packs and icon 1 to both sales.
        var expected = new (int index, string id, int icon)[]
        {
            (0, Id(3, 0, "origin"), 0), (1, Id(3, 0, "sale1"), 1), (2, Id(3, 0, "sale2"), 1),
            (3, Id(3, 1, "origin"), 0), (4, Id(3, 1, "sale1"), 1), (5, Id(3, 1, "sale2"), 1),
        };
        var lives = new[] { 86400, 43200, 21600, 86400, 43200, 21600 };
        for (int i = 0; i < expected.Length; i++)
        {
            var logic = Offers(rig);
            Assert.Equal(expected[i].index, logic.activePackIndex);
            Assert.Equal(expected[i].id, logic.activePack);
            Assert.True(logic.packIcons[expected[i].icon]!.ActiveSelf);
            // With two icons, 1 - icon is the other one, which must be off.
            Assert.False(logic.packIcons[1 - expected[i].icon]!.ActiveSelf);
            Destroy(logic);
            // The extra 100 seconds outweigh the 64 that the float stamp may be off, so the offer
            // is surely over. Six such steps make 303000 seconds, just past the cycle of 302400.
            Later(rig, lives[i] + 100);
        }

        // A whole cycle since the first origin pack began: it runs again from now.
        var again = Offers(rig);
        Assert.Equal(0, again.activePackIndex);
        Assert.InRange(rig.Preferences.GetFloat("time_stamp_" + Id(3, 0, "origin")), rig.UtcStamp - 64, rig.UtcStamp + 64);
    }

    static void Destroy(PacksLogicController logic) => EngineObject.Destroy(logic.GameObject);

    [Fact]
    public void Buying_a_sale_grants_the_panel_contents_once_ends_the_slots_sales_and_shortens_the_cycle()
    {
        using var rig = new ShopRig();
        var sale = Id(3, 0, "sale1");
        rig.Store.Sell(sale, 6.99m);
        rig.Loaded();
        // A first visit only starts the origin pack's period; 86500 seconds later that is over and
        // the first sale is due.
        Destroy(Offers(rig));
        Later(rig, 86500);
        var logic = Offers(rig);
        Assert.Equal(sale, logic.activePack);

        var panelObject = logic.OnClickOpenPackPanel()!;
        rig.Step();
        var panel = panelObject.GetComponent<PackPanelController>()!;
        Assert.Same(panel, rig.UI.GetCurrentUi());
        Assert.True(panel.countDownText!.GameObject.ActiveSelf);
        // Opening a panel records the time, which the automatic opening later measures its wait
        // from.
        Assert.InRange(rig.Preferences.GetFloat(PacksLogicController.PackTimeStampKey), rig.UtcStamp - 64, rig.UtcStamp + 64);
        var button = rig.BuyButton(sale, panel.Transform);
        button.PurchaseCompleted += panel.OnClickBuy;
        int rubies = rig.Data.Ruby;

        button.PurchaseProduct();
        rig.Step(2);

        // What a product gives is its catalogue row, whatever the panel's own settings say.
        Assert.Equal(rubies + 700, rig.Data.Ruby);
        Assert.Equal((6, 6, 4), (rig.Data.GetItemQuantity(100000), rig.Data.GetItemQuantity(110000), rig.Data.GetItemQuantity(120000)));
        Assert.True(rig.Data.IsUnlimitedEnergy());
        Assert.Equal(1, rig.Preferences.GetInt(sale));
        Assert.Null(rig.UI.GetCurrentUi());
        rig.Run(1.5);
        // The panel left the UI stack at the purchase, but its object lives on until the closing
        // animation has run.
        Assert.False(panelObject.IsAlive);
        Assert.Equal(rubies + 700, rig.ReadSaveFile()!.ruby);

        // The total of 7.99 moves the player into segment 4, so the spend is put back below to
        // keep looking at segment 3.
        Assert.Equal(4, PlayerClassifyController.Instance!.GetPlayerClassifyLevel()); // 1 + 6.99 spent
        rig.Preferences.SetFloat(IAPPackHelper.IAP_VALUE, 1f); // look at segment 3's slots again
        // The slot's two sales, 43200 + 21600 seconds, drop out of the cycle and leave 237600.
        Assert.Equal(302400f - 64800f, logic.GetPackCycleTime());
        Destroy(logic);
        // Past the first sale's 43200 seconds. Without the purchase, index 2 would come next.
        Later(rig, 43300);
        var next = Offers(rig, spend: 1f);
        Assert.Equal(3, next.activePackIndex); // the second sale of slot 0 is skipped for good
    }

    [Fact]
    public void A_panel_opened_after_its_period_ended_keeps_its_countdown_hidden()
    {
        using var rig = new ShopRig().Loaded();
        var id = Id(3, 0, "origin");
        // 90000 seconds is 3600 more than the origin pack's 86400, far beyond the float's
        // rounding.
        rig.Preferences.SetFloat("time_stamp_" + id, (float)(rig.UtcStamp - 90000));
        var panel = EngineObject.Instantiate(PanelTemplate(id));
        panel.SetActive(true);
        rig.Step();
        Assert.False(panel.GetComponent<PackPanelController>()!.countDownText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A player who has spent nothing sees neither icon, and asking for the panel gives null
    /// instead of opening one.
    /// </summary>
    [Fact]
    public void Segment_0_gets_no_offer()
    {
        using var rig = new ShopRig().Loaded();
        var logic = Offers(rig, spend: 0f);
        Assert.Equal(0, PlayerClassifyController.Instance!.GetPlayerClassifyLevel());
        Assert.All(logic.packIcons, i => Assert.False(i!.ActiveSelf));
        Assert.Null(logic.OnClickOpenPackPanel());
    }

    /// <summary>
    /// The cases bracket the wait from both sides: with two wins 30000 seconds are too few and
    /// 50000 enough, with three wins 20000 are too few and 30000 enough.
    /// </summary>
    [Theory]
    [InlineData(2, 30000, false)]
    [InlineData(2, 50000, true)]
    [InlineData(3, 30000, true)]
    [InlineData(3, 20000, false)]
    public void After_a_win_the_starter_pack_opens_by_itself_sooner_after_more_than_two_wins(int wins, double sinceLastOpening, bool opens)
    {
        using var rig = new ShopRig().Loaded();
        rig.Data.SetLevelState(1, 7, 1);
        rig.Preferences.SetFloat(StarterPackController.STARTER_PACK_HASH, (float)(rig.UtcStamp - 3600));
        rig.Preferences.SetFloat(StarterPackController.STARTER_PACK_OPEN_TIMESTAMP, (float)(rig.UtcStamp - sinceLastOpening));
        // The starter pack and the timed offers each keep an opening stamp. Both get the same age,
        // so neither alone holds the opening back.
        rig.Preferences.SetFloat(PacksLogicController.PackTimeStampKey, (float)(rig.UtcStamp - sinceLastOpening));
        PlayerClassifyController.Instance!.winCount = wins;
        var logic = Offers(rig);
        var starter = rig.T.Create("Starter").AddComponent<StarterPackController>();
        starter.panelTemplates = [GameObject.CreateTemplate("StarterPanel")];
        rig.Step();

        Assert.Equal(opens, logic.CanOpenPackPanel());
        if (opens)
        {
            logic.CheckAndOpenPackPanel();
            // Templates live in the same world and share the name, so they are filtered out to
            // count real panels.
            Assert.Single(rig.T.World.FindObjectsOfType<Transform>(), t => t.Name.StartsWith("StarterPanel") && !t.GameObject.IsTemplate);
        }

        // Once the starter pack is over nothing opens by itself.
        rig.Preferences.SetInt(StarterPackController.HAS_BUY_STARTER_PACK, 1);
        Assert.False(logic.CanOpenPackPanel());
    }

    /// <summary>
    /// Six hours are 21600 seconds, so 20000 is too soon even with an even count. Zero is even too,
    /// yet gives no offer.
    /// </summary>
    [Theory]
    [InlineData(1, 30000, false)]
    [InlineData(2, 30000, true)]
    [InlineData(3, 30000, false)]
    [InlineData(4, 30000, true)]
    [InlineData(0, 30000, false)]
    [InlineData(2, 20000, false)]
    public void The_ad_free_offer_is_due_after_an_even_number_of_interstitial_requests_six_hours_apart(int requests, double sinceShown, bool due)
    {
        using var rig = new ShopRig().Loaded();
        rig.Preferences.SetFloat(NoAdsPanelController.NoAdsPanelTimeStampKey, (float)(rig.UtcStamp - sinceShown));
        AdsController.Instance!.interstitialDisplayedCount = requests;
        Assert.Equal(due, NoAdsPanelController.CanDisplayNoAdsPanel());
        // A player who already has ads removed must not be offered it, whatever the count and the
        // wait.
        rig.Data.RemoveAds = 1;
        Assert.False(NoAdsPanelController.CanDisplayNoAdsPanel());
    }

    [Fact]
    public void The_ad_free_video_counts_its_view_and_shuts_interstitials_for_the_cooldown()
    {
        using var rig = new ShopRig().Loaded();
        var mediation = rig.T.Create<IronsourceAdsController>("Ironsource");
        mediation.appKey = "1a2b3c4d";
        // Gives the mediation time to get a video ready, which the panel's button needs to be
        // usable.
        rig.Run(0.5);
        var go = rig.T.Create("NoAds");
        var panel = go.AddComponent<NoAdsPanelController>();
        panel.videoBtn = go.AddComponent<Button>();
        int closed = 0;
        panel.onClosed = () => closed++;
        rig.Step();
        Assert.True(panel.videoBtn.Interactable);
        // Checked beforehand, so the refusal after the video can be put down to the view.
        Assert.True(AdsController.Instance!.CanShowAds(AdsController.NoInterstitialPlacement));

        panel.OnClickVideoAds();
        rig.Run(0.5);

        Assert.False(go.IsAlive);
        Assert.Equal(1, closed);
        Assert.False(AdsController.Instance.CanShowAds(AdsController.NoInterstitialPlacement));
        Assert.Contains(rig.Fakes.Analytics.Named("ads_reward_complete"), e => e.Parameters.Any(p => p.Text == "no_ads"));
    }
}
