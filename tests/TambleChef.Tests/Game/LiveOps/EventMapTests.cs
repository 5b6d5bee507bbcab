/*
 * Checks the event map: its rows of levels, the reward box at the end of a segment, the reward
 * preview, scrolling and Play. The nested Map builds the widgets and templates by hand on a
 * LiveOpsRig. A test sets wins and rewarded segments in the event data, calls Open to lay the map
 * out, then taps buttons or the box and advances game time, because closing and opening are spread
 * over frames. Levels are numbered from 1 and segments from 0; the rewarded segment is kept in
 * preferences and decides how far the map reaches.
 */
using System.Numerics;
using TambleChef.Engine.Json;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Ports.Fakes;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.Game.Core;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>The event map of chapter 51 (segments ending at 5, 10 and 15), its segment boxes and the preview.</summary>
public class EventMapTests
{
    /// <summary>
    /// Adds event chapter 51 with 15 levels to the built-in configuration. The objective is 10 + i,
    /// so level 1 shows "11" and a detail panel filled from the wrong level is noticed. Only level
    /// 3 has a condition, and each level needs one key.
    /// </summary>
    internal static FakeResources Resources()
    {
        var resources = new FakeResources();
        foreach (var folder in new[] { "RestaurantsData", "LevelsData" })
            foreach (var text in CoreGame.BuiltIn.LoadAll(folder)) resources.Add(text.Path, text.Text);
        foreach (var name in new[] { "item_config", "player_classify_data", "version_data", "extrajob_data", "deviceid_data", "free_boost_level_data" })
            resources.Add(name, CoreGame.BuiltIn.LoadText(name)!);
        resources.Add("Events/RestaurantsData/res_config_51", JsonRecords.ToJson(new RestaurantData
        {
            id = 51, restaurantName = "Sushi Week", sceneName = "Restaurant51", levelProgressLock = [5, 10, 15],
        }));
        for (int i = 1; i <= 15; i++)
            resources.Add($"Events/LevelsData/level_51_{i}", JsonRecords.ToJson(new LevelData
            {
                chapter = 51, id = i, key = 1, objectiveType = [2, 2, 2], objective = [10 + i, 0, 0], limitType = [1, 1, 1],
                conditionType = i == 3 ? [2, 2, 2] : [0, 0, 0], waves = ["1", "1", "1"], foodSpawnPercents = ["", "", ""], customerSpeed = [2, 2, 2],
            }));
        return resources;
    }

    /// <summary>
    /// Owns the rig and the objects the map needs, with shortcuts that read the layout. Dispose
    /// ends the rig, so each test holds its Map in a using declaration.
    /// </summary>
    internal sealed class Map : IDisposable
    {
        public readonly LiveOpsRig Rig;
        public EventLevelSelectorController Selector = null!;
        public readonly Sprite Won = new("won"), Current = new("current"), Locked = new("locked");
        public EventRewardIntroController IntroTemplate = null!;
        public EnergyPanelController EnergyTemplate = null!;

        public Map(DateTimeOffset? start = null)
        {
            Rig = new LiveOpsRig(start: start, resources: Resources());
            Build();
        }

        public EventDataController Events => EventDataController.Instance!;

        void Build()
        {
            var t = Rig.T;
            var overlay = t.Create("CanvasOverlay");
            var root = t.Create("EventMap");
            Selector = root.AddComponent<EventLevelSelectorController>();
            Selector.eventResId = 51;
            Selector.levelSelectPanel = t.Create("Panel", root.Transform);
            // The panel starts hidden, so a test that finds it active knows that Init or the
            // preview's Play opened it.
            Selector.levelSelectPanel.SetActive(false);
            var content = t.Create("Content", Selector.levelSelectPanel.Transform);
            content.AddComponent<UiRect>();
            Selector.levelContainer = content.Transform;
            Selector.playBtn = t.Create<Button>("Play", Selector.levelSelectPanel.Transform);
            Selector.restaurantText = t.Create<Text>("Name", root.Transform);
            Selector.objectiveText = t.Create<Text>("Objective", root.Transform);
            Selector.objectiveIcon = t.Create<Image>("ObjectiveIcon", root.Transform);
            Selector.limitIcon = t.Create<Image>("LimitIcon", root.Transform);
            Selector.conditionIcon = t.Create<Image>("ConditionIcon", root.Transform);
            Selector.objectiveSprites = [new Sprite("coins"), new Sprite("hearts"), new Sprite("dishes")];
            Selector.limitSprites = [new Sprite("seconds"), new Sprite("customers")];
            Selector.conditionSprites = [new Sprite("no_burn"), new Sprite("no_throw"), new Sprite("no_leave")];
            for (int i = 0; i < 3; i++)
            {
                var mark = t.Create<SubLevelBtnController>("Stage" + i, root.Transform);
                mark.key = t.Create("Key", mark.Transform);
                Selector.subLevelBtns[i] = mark;
            }
            EnergyTemplate = GameObject.CreateTemplate("BuyEnergy").AddComponent<EnergyPanelController>();
            Selector.buyEnergyPanelTemplate = EnergyTemplate;

            IntroTemplate = GameObject.CreateTemplate("Intro").AddComponent<EventRewardIntroController>();
            // Six cards hold three layouts side by side: card 0 for one kind of reward, 1 and 2
            // for two kinds, 3 to 5 for three.
            for (int i = 0; i < 6; i++)
            {
                var card = new GameObject("Card" + i, IntroTemplate.Transform);
                card.AddComponent<Image>();
                // The icon is created before the amount and is therefore the card's first child,
                // which the preview test relies on when it reads GetChild(0).
                new GameObject("Icon", card.Transform).AddComponent<Image>();
                new GameObject("Amount", card.Transform).AddComponent<Text>();
                IntroTemplate.rewardElements[i] = card;
            }
            IntroTemplate.countDownText = new GameObject("CountDown", IntroTemplate.Transform).AddComponent<Text>();
            IntroTemplate.rubyIcon = new Sprite("ruby");
            IntroTemplate.energyIcon = new Sprite("energy");
            IntroTemplate.itemIcon = new Sprite("item");

            var box = GameObject.CreateTemplate("Box").AddComponent<EventLevelBoxController>();
            box.keyCountText = new GameObject("Count", box.Transform).AddComponent<Text>();
            box.introTemplate = IntroTemplate;

            var row = GameObject.CreateTemplate("Row").AddComponent<EventLevelBtnContainer>();
            row.boxTemplate = box;
            for (int j = 0; j < 3; j++)
            {
                var button = new GameObject("Level" + j, row.Transform).AddComponent<EventLevelBtnController>();
                // The three slots of a row stand at x 0, 2 and 4. The box position checked later
                // follows from this: after levels 4 and 5 the free slot is at 4.
                button.Transform.LocalPosition = new Vector3(j * 2, 0, 0);
                // The order matters: index 0 is the won picture, 1 the current level and 2 a
                // locked one.
                button.cakeSprites = [Won, Current, Locked];
                button.cakeBackground = new GameObject("Cake", button.Transform).AddComponent<Image>();
                button.focusFrame = new GameObject("Focus", button.Transform);
                button.focusFrame.SetActive(false);
                button.key = new GameObject("Key", button.Transform);
                button.levelIndex = new GameObject("Label", button.Transform).AddComponent<Text>();
                row.levelBtns.Add(button);
            }
            Selector.rowTemplate = row;
            Rig.Step();
            // The map's own re-opening check runs 0.25 s after it is created.
            Rig.T.AdvanceGameSeconds(0.3);
            _ = overlay;
        }

        /// <summary>
        /// Writes the wins to the event data only. A map that is already open keeps its layout
        /// until Init runs again.
        /// </summary>
        public void Win(params int[] levels)
        {
            foreach (var level in levels) Events.SetLevelState(51, level, 1);
        }

        /// <summary>
        /// Lays the map out from the event data as it stands, so wins and rewarded segments are set
        /// before this call. The 0.3 seconds let the opening settle before anything is checked.
        /// </summary>
        public void Open()
        {
            Selector.Init(51);
            Rig.T.AdvanceGameSeconds(0.3);
        }

        /// <summary>
        /// The level numbers of each row from top to bottom; a row that holds only the box gives an
        /// empty array.
        /// </summary>
        public int[][] Rows => Selector.activeLvlContainer.Select(r => r.levelsIndex).ToArray();

        /// <summary>
        /// Gives the index of the first row with a live box. FindIndex returns -1 when there is
        /// none, which becomes null here, and a destroyed box does not count.
        /// </summary>
        public int? BoxRow => Selector.activeLvlContainer.FindIndex(r => r.box is not null && EngineObject.Exists(r.box)) is var i and >= 0 ? i : null;

        /// <summary>
        /// Single makes this throw unless exactly one live box is on the map, so each use also
        /// checks that there is no second one.
        /// </summary>
        public EventLevelBoxController Box => Selector.activeLvlContainer.Select(r => r.box).Single(b => b is not null && EngineObject.Exists(b))!;

        /// <summary>
        /// Rows that do not hold the level return null and are passed over; a level beyond the end
        /// of the map makes First throw.
        /// </summary>
        public EventLevelBtnController Button(int level) =>
            Selector.activeLvlContainer.Select(r => r.GetLevelBtn(51, level)).First(b => b is not null)!;

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_new_event_restaurant_shows_the_first_segment_with_an_empty_box_and_level_1_focused()
    {
        using var m = new Map();
        m.Open();
        Assert.True(m.Selector.levelSelectPanel!.ActiveSelf);
        Assert.Equal("Sushi Week", m.Selector.restaurantText!.Value);
        // Nothing is rewarded yet, so the map stops at the first segment end, level 5, and the
        // second row has two levels and a free slot.
        Assert.Equal([[1, 2, 3], [4, 5]], m.Rows);
        Assert.Equal(1, m.BoxRow);
        Assert.Equal("0/5", m.Box.keyCountText!.Value);
        Assert.Equal(new Vector3(4, 0, 0), m.Box.Transform.LocalPosition); // the first free slot of the row
        Assert.Equal(1, m.Selector.focusLevelIndex);
        Assert.Same(m.Current, m.Button(1).cakeBackground!.Sprite);
        Assert.True(m.Button(1).canInteract);
        foreach (var level in new[] { 2, 3, 4, 5 })
        {
            Assert.Same(m.Locked, m.Button(level).cakeBackground!.Sprite);
            Assert.False(m.Button(level).canInteract);
        }

        // Level 1 selected itself: the detail is filled and Play is up.
        Assert.Same(m.Button(1), m.Selector.currentLevelBtn);
        Assert.Equal(1, LevelDataController.Instance!.currentLevel!.id);
        Assert.True(m.Button(1).focusFrame!.ActiveSelf);
        Assert.True(m.Selector.playBtn!.GameObject.ActiveSelf);
        Assert.Equal("11", m.Selector.objectiveText!.Value);
        Assert.Equal("hearts", m.Selector.objectiveIcon!.Sprite!.Name);
        Assert.False(m.Selector.conditionIcon!.GameObject.ActiveSelf);
        // No stage of the level is won, so no mark is active. The level's key value is 1, so only
        // the first stage shows a key.
        Assert.All(m.Selector.subLevelBtns, s => Assert.False(s!.IsActive));
        Assert.True(m.Selector.subLevelBtns[0]!.key!.ActiveSelf);
        Assert.False(m.Selector.subLevelBtns[1]!.key!.ActiveSelf);
        // Event progress belongs to the event save alone; chapter 51 must not turn up among the
        // levels of the main save.
        Assert.DoesNotContain(m.Rig.Data.gameData!.levelStates, s => s.chapterId == 51);
    }

    [Fact]
    public void A_tap_on_a_locked_level_only_bounces_it()
    {
        using var m = new Map();
        m.Open();
        m.Button(4).OnSelectLevel();
        // Thirty steps let the bounce finish, so the scale must be back at one while the selection
        // stays on level 1.
        m.Rig.Step(30);
        Assert.Equal(1, LevelDataController.Instance!.currentLevel!.id);
        Assert.Same(m.Button(1), m.Selector.currentLevelBtn);
        Assert.Equal(Vector3.One, m.Button(4).Transform.LocalScale);
    }

    [Fact]
    public void A_won_level_hides_Play_and_the_condition_icon_shows_its_type()
    {
        using var m = new Map();
        // Level 3 is won because it is the one level with a condition. Its type 2 picks the second
        // sprite, "no_throw", as types count from 1.
        m.Win(1, 2, 3);
        m.Open();
        Assert.Same(m.Won, m.Button(3).cakeBackground!.Sprite);
        Assert.True(m.Button(3).key!.ActiveSelf);
        m.Button(3).OnSelectLevel();
        Assert.False(m.Selector.playBtn!.GameObject.ActiveSelf);
        Assert.True(m.Selector.conditionIcon!.GameObject.ActiveSelf);
        Assert.Equal("no_throw", m.Selector.conditionIcon.Sprite!.Name);
        Assert.True(m.Selector.subLevelBtns[0]!.IsActive);
        Assert.False(m.Button(4).focusFrame!.ActiveSelf && m.Button(3).focusFrame!.ActiveSelf);
        // Moving to level 4, which is not yet won, brings Play back and takes the focus frame off
        // level 3.
        m.Button(4).OnSelectLevel();
        Assert.True(m.Selector.playBtn.GameObject.ActiveSelf);
        Assert.False(m.Button(3).focusFrame!.ActiveSelf);
    }

    [Fact]
    public void A_full_box_opens_once_pays_the_first_segment_and_extends_the_map()
    {
        using var m = new Map();
        var reward = m.Rig.AddRewardPanel();
        m.Win(1, 2, 3, 4, 5);
        m.Open();
        Assert.Equal([[1, 2, 3], [4, 5]], m.Rows);
        Assert.Equal("5/5", m.Box.keyCountText!.Value);
        Assert.True(m.Box.IsFull);
        Assert.Equal(5, m.Selector.focusLevelIndex); // the next level lies beyond the map's end
        Assert.Equal(m.Selector.GetContentScrollPos(5), m.Selector.targetScrollValue);

        var box = m.Box;
        // The second tap arrives while the box is already opening and must not start another
        // reward.
        box.OnClickBox();
        box.OnClickBox();
        // The reward comes with a delay: still closed after half a second, open by the end of one
        // second, when the box is gone too.
        m.Rig.T.AdvanceGameSeconds(0.5);
        Assert.False(reward.IsOpen);
        m.Rig.T.AdvanceGameSeconds(0.5);
        Assert.False(EngineObject.Exists(box));
        Assert.True(reward.IsOpen);
        // The first segment pays 60 minutes of energy and three of item 100300, in that order.
        Assert.Equal([(100600, 60), (100300, 3)], reward.tmpItemIds.Select(i => (i.itemId, i.itemQuantity)));
        Assert.Equal(0, m.Rig.Fakes.Preferences.GetInt("event_res_reward_progress_51"));

        m.Rig.Step(3);
        // The first segment is now rewarded, so the map grows to the next segment end, level 10.
        // That level stands alone in the fourth row and leaves room for the box there.
        Assert.Equal([[1, 2, 3], [4, 5, 6], [7, 8, 9], [10]], m.Rows);
        Assert.Equal(3, m.BoxRow);
        Assert.Equal("5/10", m.Box.keyCountText!.Value);
        Assert.Equal(6, m.Selector.focusLevelIndex);

        // Paid as the pop-up showed it; the claim pays nothing more.
        int before = m.Rig.Data.GetItemQuantity(100300);
        Assert.Equal(3, before);
        // The quantity was read before this claim and is compared after it, so a second payment
        // would raise it above 3.
        reward.OnClickClaim();
        Assert.Equal(before, m.Rig.Data.GetItemQuantity(100300));

        // Opened again later, the map keeps the next segment.
        m.Open();
        Assert.Equal([[1, 2, 3], [4, 5, 6], [7, 8, 9], [10]], m.Rows);
        Assert.Equal(3, m.BoxRow);
    }

    [Theory]
    [InlineData(10, 50, 120, 1)]
    [InlineData(15, 50, 120, 2)]
    public void The_later_boxes_pay_rubies_minutes_and_the_seven_boosters(int won, int rubies, int minutes, int each)
    {
        using var m = new Map();
        var reward = m.Rig.AddRewardPanel();
        m.Win(Enumerable.Range(1, won).ToArray());
        // Marks the earlier segments as rewarded so that the box under test is the last full one.
        // For 10 wins, 10 / 5 - 1 is 1 and only segment 0 is marked; for 15 wins it is 2, and
        // segments 0 and 1 are marked.
        for (int s = 0; s < won / 5 - 1; s++) m.Events.SetRestaurantRewarded(51, s);
        m.Open();
        Assert.True(m.Box.IsFull);
        m.Box.OnClickBox();
        m.Rig.T.AdvanceGameSeconds(1);
        // The order is part of the check: rubies, then minutes, then the boosters in the order of
        // EventSegmentRewards.Boosters with the same amount of each.
        Assert.Equal(new[] { (100500, rubies), (100600, minutes) }.Concat(EventSegmentRewards.Boosters.Select(id => (id, each))),
            reward.tmpItemIds.Select(i => (i.itemId, i.itemQuantity)));
        Assert.Equal(won / 5 - 1, m.Rig.Fakes.Preferences.GetInt("event_res_reward_progress_51"));
    }

    [Fact]
    public void A_box_opened_off_a_segment_end_pays_nothing_but_marks_its_segment()
    {
        using var m = new Map();
        var reward = m.Rig.AddRewardPanel();
        m.Win(1, 2, 3, 4, 5, 6, 7);
        m.Events.SetRestaurantRewarded(51, 0);
        m.Open();
        // Calls the selector directly, because a tap on the box at 7 of 10 would open the preview.
        // Seven wins are not a segment end, so nothing is paid, yet the stored progress moves from
        // 0 to 1.
        m.Selector.OnClickOpenLevelBox();
        Assert.False(reward.IsOpen);
        Assert.Equal(1, m.Rig.Fakes.Preferences.GetInt("event_res_reward_progress_51"));
    }

    [Fact]
    public void Every_level_won_and_the_last_segment_rewarded_shows_no_box()
    {
        using var m = new Map();
        m.Win(Enumerable.Range(1, 15).ToArray());
        // Segment 2 is the last of three, so no later segment is left for a box. The 15 levels
        // fill exactly five rows of three.
        m.Events.SetRestaurantRewarded(51, 2);
        m.Open();
        Assert.Equal(5, m.Rows.Length);
        Assert.All(m.Rows, r => Assert.Equal(3, r.Length));
        Assert.Null(m.BoxRow);
        Assert.All(Enumerable.Range(1, 15), level => Assert.True(m.Button(level).canInteract));
    }

    [Fact]
    public void A_segment_ending_on_a_full_row_gets_a_box_row_of_its_own()
    {
        using var m = new Map();
        // With segments 0 and 1 rewarded the map reaches level 15, which fills the fifth row. The
        // box finds no free slot there and gets a sixth row without levels.
        m.Win(Enumerable.Range(1, 14).ToArray());
        m.Events.SetRestaurantRewarded(51, 1);
        m.Open();
        Assert.Equal([[1, 2, 3], [4, 5, 6], [7, 8, 9], [10, 11, 12], [13, 14, 15], []], m.Rows);
        Assert.Equal(5, m.BoxRow);
        Assert.Equal("14/15", m.Box.keyCountText!.Value);
        Assert.Equal(15, m.Selector.focusLevelIndex);
    }

    [Fact]
    public void A_box_that_is_not_full_previews_its_segment_reward()
    {
        using var m = new Map();
        m.Win(1, 2, 3, 4, 5, 6, 7);
        m.Events.SetRestaurantRewarded(51, 0);
        m.Open();
        Assert.Equal("7/10", m.Box.keyCountText!.Value);
        m.Box.OnClickBox();
        m.Rig.Step();
        var intro = Assert.Single(EngineObject.FindObjectsOfType<EventRewardIntroController>());
        Assert.Equal("CanvasOverlay", intro.Transform.Parent!.GameObject.Name);
        // Read in order: no coins, 50 rubies, 120 minutes and 7 items. The seven are one of each
        // booster, shown as one sum and not per kind.
        Assert.Equal((0, 50, 120, 7), (intro.goldAmount, intro.rubyAmount, intro.unlimitedEnergyTime, intro.itemAmount));
        var shown = intro.rewardElements.Select((c, i) => (c, i)).Where(x => x.c!.ActiveSelf).Select(x => x.i);
        // The amount of coins is 0, so three kinds remain and the three-card layout, cards 3 to 5,
        // is used.
        Assert.Equal([3, 4, 5], shown);
        Assert.Equal(["50", "120 min", "7"], intro.rewardElements[3..].Select(c => c!.GetComponentInChildren<Text>()!.Value));
        Assert.Equal(["ruby", "energy", "item"], intro.rewardElements[3..].Select(c => c!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite!.Name));

        intro.OnClickClose();
        m.Rig.T.AdvanceGameSeconds(0.3);
        Assert.False(EngineObject.Exists(intro));
    }

    /// <summary>
    /// The minutes are present in all three rows and the first two amounts are added for more
    /// kinds. The minutes come last, so the last card of the chosen layout must read "60 min".
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 3, 4, 5 })]
    public void The_preview_picks_the_layout_for_its_number_of_kinds(int kinds, int[] cards)
    {
        using var m = new Map();
        var intro = EventRewardIntroController.Spawn(m.IntroTemplate, kinds >= 3 ? 9 : 0, kinds >= 2 ? 5 : 0, 60, 0, m.Rig.T.Create("Parent").Transform);
        var shown = intro.rewardElements.Select((c, i) => (c, i)).Where(x => x.c!.ActiveSelf).Select(x => x.i);
        Assert.Equal(cards, shown);
        Assert.Equal("60 min", intro.rewardElements[cards[^1]]!.GetComponentInChildren<Text>()!.Value);
    }

    // 802 000 000 s after 2000-01-01 and 80 hours before it are both exact in a single-precision stamp.
    static readonly DateTimeOffset ExactStart = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero).AddSeconds(802_000_000 - 10);

    /// <summary>
    /// The hours shown are 72 less the age of the stamp: 80 hours gives -8, and 1 hour 30 minutes
    /// gives 70h 30m. With no stamp event 51 starts from now and shows the full 72. Event 60
    /// ignores the stored stamp and counts from 0: 802,000,000 seconds are about 222,777.78 hours,
    /// which leaves -222705h -46m.
    /// </summary>
    [Theory]
    [InlineData(51, "event_time_stamp", 80 * 3600, "-8h 0m")]
    [InlineData(52, "event_time_stamp_2", 80 * 3600, "-8h 0m")]
    [InlineData(51, "event_time_stamp", 3600 + 30 * 60, "70h 30m")]
    [InlineData(51, null, 0, "72h 0m")]
    [InlineData(60, "event_time_stamp", 0, "-222705h -46m")]
    public void The_preview_counts_down_to_72_hours_after_the_week_began(int eventId, string? key, int ageSeconds, string expected)
    {
        using var m = new Map(ExactStart);
        // Ten seconds after ExactStart the clock stands at exactly 802,000,000 seconds, the number
        // the stamps below are taken from, so no rounding reaches the text.
        m.Rig.Clock.SetUtcNow(ExactStart.AddSeconds(10));
        // Both stamps are removed because setting up the map may have stored them; the row without
        // a key needs neither to exist.
        m.Rig.Fakes.Preferences.DeleteKey("event_time_stamp");
        m.Rig.Fakes.Preferences.DeleteKey("event_time_stamp_2");
        if (key is not null) m.Rig.Fakes.Preferences.SetFloat(key, 802_000_000f - ageSeconds);
        m.IntroTemplate.eventId = eventId;
        var intro = EventRewardIntroController.Spawn(m.IntroTemplate, 0, 0, 60, 3, m.Rig.T.Create("Parent").Transform);
        Assert.Equal(expected, intro.countDownText!.Value);
    }

    /// <summary>
    /// The first two rows of the map need no scrolling. From the third on, the position rises by
    /// 227 a row, and a level in the last row stops one step earlier. Level 7 is in the third row:
    /// 14 if that is the last one, 241 if more follow. Level 13 gives 468 with five rows and 695
    /// with six.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(7, 3, 14)]
    [InlineData(7, 6, 241)]
    [InlineData(10, 4, 241)]
    [InlineData(10, 6, 468)]
    [InlineData(13, 5, 468)]
    [InlineData(13, 6, 695)]
    [InlineData(4, 6, 0)]
    public void Scroll_positions_follow_the_rows(int level, int rows, int expected)
    {
        using var m = new Map();
        // Fourteen wins and two rewarded segments give the tallest map, six rows, which the loop
        // below cuts down to the wanted count from the end.
        m.Win(Enumerable.Range(1, 14).ToArray());
        m.Events.SetRestaurantRewarded(51, 1);
        m.Open();
        while (m.Selector.activeLvlContainer.Count > rows) m.Selector.activeLvlContainer.RemoveAt(m.Selector.activeLvlContainer.Count - 1);
        Assert.Equal(expected, m.Selector.GetContentScrollPos(level));
    }

    [Fact]
    public void The_map_scrolls_to_the_full_box_and_stops_within_20()
    {
        using var m = new Map();
        m.Win(Enumerable.Range(1, 14).ToArray());
        m.Events.SetRestaurantRewarded(51, 1);
        var rect = m.Selector.levelContainer!.GameObject.GetComponent<UiRect>()!;
        m.Selector.Init(51);
        // This is too short for the first scroll to settle, so the second Init arrives on a map
        // that has only just been laid out.
        m.Rig.T.AdvanceGameSeconds(0.05);
        m.Win(15);
        m.Selector.Init(51); // k = 15: the full box is the target
        Assert.True(m.Selector.isScrollDirty);
        Assert.Equal(m.Selector.GetContentScrollPos(15), m.Selector.targetScrollValue);
        m.Rig.T.AdvanceGameSeconds(3);
        Assert.False(m.Selector.isScrollDirty);
        // The scroll stops once it is near enough, so the resting position is checked within 20 on
        // either side of the target and not for equality.
        Assert.InRange(rect.AnchoredPosition.Y, m.Selector.targetScrollValue - 20, m.Selector.targetScrollValue + 20);
    }

    [Fact]
    public void The_preview_Play_opens_the_map_of_its_event_and_closing_the_map_clears_it()
    {
        using var m = new Map();
        var intro = EventRewardIntroController.Spawn(m.IntroTemplate, 0, 0, 60, 3, m.Rig.T.Create("Parent").Transform);
        intro.OnClickPlay();
        // A second tap while the preview is closing must not open the map twice, which would show
        // in the row count below.
        intro.OnClickPlay();
        // The map waits for the preview to close: still hidden after 0.1 seconds, visible once
        // 0.25 have passed.
        m.Rig.T.AdvanceGameSeconds(0.1);
        Assert.False(m.Selector.levelSelectPanel!.ActiveSelf);
        m.Rig.T.AdvanceGameSeconds(0.15);
        Assert.False(EngineObject.Exists(intro));
        Assert.True(m.Selector.levelSelectPanel.ActiveSelf);
        Assert.Equal(2, m.Selector.activeLvlContainer.Count);
        Assert.Equal(51, m.Events.currentChapter);

        // Keeps a copy of the rows, because HidePanel empties the selector's own list and the test
        // still has to see that each row object was destroyed.
        var rows = m.Selector.activeLvlContainer.ToList();
        m.Selector.HidePanel();
        m.Rig.T.AdvanceGameSeconds(0.25);
        Assert.False(m.Selector.levelSelectPanel.ActiveSelf);
        Assert.Empty(m.Selector.activeLvlContainer);
        Assert.All(rows, r => Assert.False(EngineObject.Exists(r)));
    }

    [Fact]
    public void Play_is_ignored_while_the_map_scrolls()
    {
        using var m = new Map();
        m.Win(Enumerable.Range(1, 12).ToArray());
        // With segment 1 rewarded the map reaches level 15, and after 12 wins level 13 is the next
        // to play, so it can be selected.
        m.Events.SetRestaurantRewarded(51, 1);
        m.Open();
        m.Button(13).OnSelectLevel();
        Assert.True(m.Selector.isScrollDirty);
        // Energy is read before Play and again 1.5 seconds later, so a start that was only delayed
        // by the scroll would show up as well.
        int energy = m.Rig.Data.Energy;
        m.Selector.OnClickPlay();
        Assert.False(m.Selector.isLockUI);
        m.Rig.T.AdvanceGameSeconds(1.5);
        Assert.Equal(energy, m.Rig.Data.Energy);
    }
}
