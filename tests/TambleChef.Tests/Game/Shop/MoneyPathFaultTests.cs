/*
 * Drives purchases through a whole running game and checks what is left on disk, at the store and
 * in the ledger after something goes wrong. The theories over PurchaseStep share one path: note
 * the saved balance, arm KillAt, buy, run the frames in which the store answers, check that the
 * kill happened, start again and compare. The order matters, because a kill armed after the
 * purchase could miss its step, and ledger damage has to be done between Die and Relaunch. The
 * facts at the end cover failed saves, repeated reports and late answers without a kill.
 * AssertSettled is the shared verdict, while Spend and PrefInt read the preferences, which are
 * kept apart from the save.
 */
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Shop;

/// <summary>
/// The money path of the App under faults: the process killed at every step between the store's report and its
/// confirmation, started again on what it left on disk; each purchase ends granted exactly once.
/// </summary>
[RunsLong]
public sealed class MoneyPathFaultTests
{
    const string Package1 = "tamblechef.package.1"; // 150 rubies, 60 min, 2 of four boosters
    const string Ruby2 = "tamblechef.ruby.2";       // 200 rubies

    /// <summary>
    /// Taken from the enum itself, so a step added to PurchaseStep is run by each theory here
    /// without a change to this class.
    /// </summary>
    public static TheoryData<PurchaseStep> Steps => new(Enum.GetValues<PurchaseStep>());

    /// <summary>
    /// The stamp is made from local clock time, as the piggy bank's field in the save is set with
    /// it. The starter pack's preferences take UTC stamps instead, so the two are not
    /// interchangeable wherever the local zone differs from UTC.
    /// </summary>
    static double LocalStamp(DateTimeOffset at) => DataController.ConvertToUnixTime(at.ToLocalTime().DateTime);

    /// <summary>The purchase is granted once, saved, recorded in the ledger and no longer pending at the store.</summary>
    static void AssertSettled(MoneyPlayer run, int expectedRubies, int purchases = 1)
    {
        // The expected figure is the whole balance in the save, not the gain, so callers add the
        // gain to a balance read before the purchase.
        var saved = run.Player.Saved();
        Assert.Equal(expectedRubies, saved.ruby);
        Assert.Empty(run.Store.Unconfirmed);
        // Counts granted entries over the whole ledger, so a test that bought twice has to pass 2
        // even when it is checking the second purchase.
        Assert.Equal(purchases, run.Ledger.Entries.Count(e => e.state == PurchaseLedger.Granted));
        // The count above would still pass with a half-done entry lying beside the granted ones;
        // this line rules that out.
        Assert.DoesNotContain(run.Ledger.Entries, e => e.state == PurchaseLedger.Granting);
    }

    /// <summary>The menu past level 1-7 with the starter pack's offer running and its panel opened by its icon.</summary>
    static MoneyPlayer StarterPackOpen()
    {
        // One instant serves the menu and both stamps below: the offer began 3600 seconds ago and
        // was last opened 0 seconds ago.
        var now = MoneyPlayer.Noon;
        var run = MoneyPlayer.OnMenu(save =>
        {
            for (int level = 1; level <= 7; level++) save.SetLevelState(1, level, 1);
        }, now, new Dictionary<string, object>
        {
            [StarterPackController.STARTER_PACK_HASH] = (float)(DataController.ConvertToUnixTime(now.UtcDateTime) - 3600),
            [StarterPackController.STARTER_PACK_OPEN_TIMESTAMP] = (float)DataController.ConvertToUnixTime(now.UtcDateTime),
        });
        run.Player.Tap("BtnStarterPack");
        // Gives the panel time to come up, since the callers look for its price button straight
        // away.
        run.Player.RunSeconds(0.5);
        return run;
    }

    /// <summary>
    /// The package should add 150 rubies and 2 of booster 130000, whether the grant was finished
    /// before the kill or has to be made at the next start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void A_package_bought_in_the_shop_is_granted_once_wherever_the_process_dies(PurchaseStep step)
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        int boosters = run.Player.Saved().GetItemQuantity(130000);
        run.Player.OpenShop();
        Assert.True(run.Player.ShowsText("$2.99")); // the store's price on the purchase button

        // Arms the kill without running anything; it has to precede the tap, because the store's
        // answer arrives within the next two frames.
        run.KillAt(step);
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.Step(2); // the store answers through the main thread's queue
        // Without this check a step that was never reached would pass as an ordinary purchase and
        // prove nothing about the kill.
        Assert.True(run.Killed);
        run.Relaunch();

        AssertSettled(run, rubies + 150);
        Assert.Equal(boosters + 2, run.Player.Saved().GetItemQuantity(130000));
        Assert.True(run.Player.Saved().unlimitedEnergyTime > 0);
        // The spend is a float in the preferences, so it is compared to three decimals. A second
        // count would give 5.98.
        Assert.Equal(2.99f, Spend(run), 3); // the spend is counted once too

        // And no later start brings it again.
        run.Restart();
        AssertSettled(run, rubies + 150);
        Assert.Equal(boosters + 2, run.Player.Saved().GetItemQuantity(130000));
        Assert.Equal(2.99f, Spend(run), 3);
    }

    /// <summary>
    /// Each value picks a branch in Damage. NotALedger has no case of its own and lands in the
    /// default branch, as would a value added here without one there.
    /// </summary>
    public enum LedgerDamage { Missing, CutShort, NotALedger, StepUnread }

    /// <summary>
    /// Pairs each step with each kind of damage, so one step yields four cases.
    /// </summary>
    public static TheoryData<PurchaseStep, LedgerDamage> StepsAndLedgerDamage()
    {
        var cases = new TheoryData<PurchaseStep, LedgerDamage>();
        foreach (var step in Enum.GetValues<PurchaseStep>())
            foreach (var damage in Enum.GetValues<LedgerDamage>())
                cases.Add(step, damage);
        return cases;
    }

    /// <summary>The ledger as a dead process, a full disk or a restore from backup can leave it.</summary>
    internal static void Damage(string folder, LedgerDamage damage)
    {
        var path = Path.Combine(folder, PurchaseLedger.FileName);
        // A kill that came before the ledger was first written leaves no file to damage; the case
        // then runs as a start without a ledger.
        if (!File.Exists(path)) return;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case LedgerDamage.Missing:
                File.Delete(path);
                break;
            case LedgerDamage.CutShort:
                // Integer division keeps the first half, so 101 bytes would become 50.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case LedgerDamage.StepUnread:
                // Each entry's step written as what it never is.
                var node = System.Text.Json.Nodes.JsonNode.Parse(TambleChef.Game.Core.NrbfStringContainer.Unwrap(bytes))!;
                // The text is unwrapped, changed and wrapped again, so the container still reads
                // and the fault lies in the entries alone.
                foreach (var entry in node["entries"]!.AsArray()) entry!["state"] = 5;
                File.WriteAllBytes(path, TambleChef.Game.Core.NrbfStringContainer.Wrap(node.ToJsonString()));
                break;
            // Plain text without the container, and valid JSON whose entries value is a string
            // where a list belongs.
            default:
                File.WriteAllText(path, "{\"entries\":\"lost\"}");
                break;
        }
    }

    /// <summary>
    /// Granted entries and spend are not counted here, because the damage may have taken the record
    /// they rest on. What must hold is the balance, the boosters, an empty list at the store and no
    /// half-done entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepsAndLedgerDamage))]
    public void A_package_is_granted_once_wherever_the_process_dies_even_when_the_ledger_is_then_lost_or_damaged(PurchaseStep step, LedgerDamage damage)
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        int boosters = run.Player.Saved().GetItemQuantity(130000);
        run.Player.OpenShop();

        run.KillAt(step);
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.Step(2);
        Assert.True(run.Killed);
        // The process has to be gone before the file is changed and the file changed before
        // Relaunch, so that the new run meets the damaged ledger when it first reads it.
        run.Die();
        Damage(run.Folder, damage);
        run.Relaunch();

        // The first round checks the relaunched game and the second the game after one more start,
        // which would show a grant repeated from a rewritten ledger.
        for (int start = 0; start < 2; start++)
        {
            var saved = run.Player.Saved();
            Assert.Equal((rubies + 150, boosters + 2), (saved.ruby, saved.GetItemQuantity(130000)));
            Assert.Empty(run.Store.Unconfirmed);
            Assert.DoesNotContain(run.Ledger.Entries, e => e.state == PurchaseLedger.Granting);
            run.Restart();
        }
    }

    /// <summary>
    /// One purchase is settled before the kill and a second is under way at it, so the ledger holds
    /// history worth keeping: 150 and 200 rubies, 2.99 spent on each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void Of_a_ledger_cut_short_after_a_kill_every_whole_entry_is_kept_so_each_purchase_and_its_spend_count_once(PurchaseStep step)
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        run.Player.OpenShop();
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.RunSeconds(0.5);
        // Proves the first purchase complete, so that the kill armed next can strike only the
        // second.
        AssertSettled(run, rubies + 150);

        run.KillAt(step);
        run.Player.Tap("BtnTabRubies");
        run.Player.RunSeconds(0.2);
        run.Player.TapPrice(run.Player.PriceOf(Ruby2));
        run.Player.Step(2);
        Assert.True(run.Killed);
        run.Die();
        // The ledger's last bytes never reached the disk: its container does not read, its entries are whole.
        var ledger = Path.Combine(run.Folder, PurchaseLedger.FileName);
        // Drops the last three bytes, so a file of 1000 bytes would keep 997.
        File.WriteAllBytes(ledger, File.ReadAllBytes(ledger)[..^3]);
        run.Relaunch();

        for (int start = 0; start < 2; start++)
        {
            // 5.98 needs both purchases: losing the first entry or counting the second again would
            // change the sum.
            Assert.Equal(2.99f + 2.99f, Spend(run), 3);
            Assert.Equal(rubies + 350, run.Player.Saved().ruby);
            AssertSettled(run, rubies + 150 + 200, purchases: 2);
            run.Restart();
        }

        // The file that did not read is kept under a second name rather than lost when the ledger
        // is written anew.
        Assert.True(File.Exists(ledger + ".bad"));
    }

    /// <summary>
    /// The bank pays what it holds, 80 rubies, not its capacity of 100, and the purchase moves it
    /// on to the next level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void The_piggy_bank_bought_from_its_panel_pays_once_wherever_the_process_dies(PurchaseStep step)
    {
        using var run = MoneyPlayer.OnMenu(save =>
        {
            save.SetLevelState(1, 6, 1);
            save.pbLevel = 1;
            save.pbRuby = 80; // of 100: the buy button is on from 60
            save.pbTimeDuration = 86400;
            save.pbTimeStamp = LocalStamp(MoneyPlayer.Noon);
        });
        int rubies = run.Player.Saved().ruby;
        run.Player.Tap("PiggyBankBtn");
        run.Player.RunSeconds(0.5);
        // The product depends on the bank's level, so the label is compared with the price of
        // level 1's product.
        Assert.Equal(run.Player.PriceOf(PurchaseFlow.PiggyBankProduct(1)), run.Player.TextOf("Price"));

        run.KillAt(step);
        run.Player.Tap("Buy");
        run.Player.Step(2);
        Assert.True(run.Killed);
        run.Relaunch();

        AssertSettled(run, rubies + 80);
        var saved = run.Player.Saved();
        // Level 1 with 80 rubies becomes level 2 with none; the bank must be emptied in the same
        // grant, or its rubies could be paid out again.
        Assert.Equal((2, 0), (saved.pbLevel, saved.pbRuby));
        run.Restart();
        AssertSettled(run, rubies + 80);
        Assert.Equal(2, run.Player.Saved().pbLevel);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_starter_pack_is_granted_once_and_stays_bought_wherever_the_process_dies(PurchaseStep step)
    {
        using var run = StarterPackOpen();
        int rubies = run.Player.Saved().ruby;

        run.KillAt(step);
        run.Player.TapPrice(run.Player.PriceOf(StarterPackController.StarterPackId));
        run.Player.Step(2);
        Assert.True(run.Killed);
        run.Relaunch();

        AssertSettled(run, rubies + 200);
        Assert.All(run.Player.Saved().itemStates, s => Assert.True(s.quantity >= 1));
        Assert.Equal(1, PrefInt(run, StarterPackController.HAS_BUY_STARTER_PACK));
        // The icon goes because the bought mark outlived the kill, so the pack cannot be offered a
        // second time.
        Assert.False(run.Player.Shows("BtnStarterPack"));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_timed_offer_bought_from_its_icon_is_granted_once_and_stays_bought_wherever_the_process_dies(PurchaseStep step)
    {
        string offer = TambleChef.Game.Shop.Scenes.ShopKit.OfferId(3, 0, 0); // segment 3's first offer: 700 rubies
        // An earlier spend of 1 puts the player in segment 3, whose offer is the one looked for.
        using var run = MoneyPlayer.OnMenu(preferences: new Dictionary<string, object> { [IAPPackHelper.IAP_VALUE] = 1f });
        int rubies = run.Player.Saved().ruby;
        run.Player.Tap("OriginPackIcon");
        run.Player.RunSeconds(0.5);

        run.KillAt(step);
        run.Player.TapPrice(run.Player.PriceOf(offer));
        run.Player.Step(2);
        Assert.True(run.Killed);
        run.Relaunch();

        AssertSettled(run, rubies + 700);
        // The offer's product id is itself the key of its bought mark.
        Assert.Equal(1, PrefInt(run, offer));
        Assert.Equal(1f + 9.99f, Spend(run), 3);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Two_purchases_in_one_frame_are_both_granted_once_when_the_process_dies_in_the_second(PurchaseStep step)
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        // The skip lets the first purchase pass the step unharmed, and the kill strikes when the
        // second one gets there.
        run.KillAt(step, skip: 1);
        // The store answers two purchases at once (one of them left from before).
        run.Store.Report(Package1);
        run.Store.Report(Ruby2);
        // A single frame, so that both reports are handled together and the kill finds one
        // purchase further along than the other.
        run.Player.Step();
        Assert.True(run.Killed);
        run.Relaunch();

        AssertSettled(run, rubies + 150 + 200, purchases: 2);
        Assert.Equal(2.99f + 2.99f, Spend(run), 3);
        run.Restart();
        AssertSettled(run, rubies + 150 + 200, purchases: 2);
        Assert.Equal(2.99f + 2.99f, Spend(run), 3);
    }

    [Fact]
    public void Two_purchases_whose_saves_failed_are_rolled_back_together_and_granted_and_counted_once_at_the_next_start()
    {
        FullDisk? disk = null;
        // The wrapper is also kept in a local, so the test can fill the disk after the game has
        // started normally.
        using var run = MoneyPlayer.OnFolder(MoneyPlayer.MenuFolder(), o => o with { DataFiles = f => disk = new FullDisk(f) });
        run.Player.PlayFromLogin(SceneNames.MainMenu);
        run.Player.RunSeconds(1);
        int rubies = run.Player.Saved().ruby;
        // Matched by file name, so the ledger can still be written while the save cannot.
        disk!.Full = name => name == DataController.SaveFileName; // every save write fails
        run.Store.Report(Package1);
        run.Store.Report(Ruby2);
        run.Player.Step(2);
        // Neither purchase may be confirmed before a save holds it, or the store would not report
        // it again.
        Assert.Equal(2, run.Store.Unconfirmed.Count);
        // The spend is already in the preferences although the saves failed. The next start must
        // end at the same 5.98, not at 11.96.
        Assert.Equal(2.99f + 2.99f, Spend(run), 3);

        // The game stops before any save gets through; the next start finds the save as it was before both.
        run.Die();
        run.Relaunch();

        AssertSettled(run, rubies + 150 + 200, purchases: 2);
        Assert.Equal(2.99f + 2.99f, Spend(run), 3);
    }

    [Fact]
    public void A_store_that_reports_one_transaction_twice_grants_it_once_in_this_run_and_the_next()
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        run.Player.OpenShop();
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        run.Player.RunSeconds(0.5);
        AssertSettled(run, rubies + 150);
        var purchase = Assert.Single(run.Reported);

        run.Store.ReportAgain(purchase);
        run.Player.Step(2);
        AssertSettled(run, rubies + 150);
        // The repeat is confirmed again although it grants nothing; left unconfirmed, it would
        // stay pending at the store.
        Assert.Equal([purchase.TransactionId, purchase.TransactionId], run.Store.Confirmed);
        Assert.Equal(rubies + 150, run.Player.Saved().ruby);
    }

    [Fact]
    public void The_back_key_waits_while_a_purchase_is_processing_and_the_answer_is_granted_as_the_panel_closes()
    {
        using var run = StarterPackOpen();
        int rubies = run.Player.Saved().ruby;
        // Holds the store's answer back until CompleteRequests, which keeps the purchase in its
        // processing state.
        run.Store.AutoComplete = false;
        run.Player.TapPrice(run.Player.PriceOf(StarterPackController.StarterPackId));
        Assert.True(run.Player.ShowsText("Processing"));

        run.Player.Back();
        run.Player.RunSeconds(1);
        // The back key must not close the panel while money is under way, and nothing has been
        // granted yet.
        Assert.True(run.Player.Shows("StarterPackPanel"));
        Assert.Equal(rubies, run.Player.Saved().ruby);

        run.Store.CompleteRequests();
        run.Player.Back(); // the answer and a back key in one frame
        run.Player.RunSeconds(1);
        AssertSettled(run, rubies + 200);
        Assert.False(run.Player.Shows("StarterPackPanel"));
        Assert.False(run.Player.ShowsText("Processing"));
    }

    [Fact]
    public void A_store_that_answers_after_the_overlay_gave_up_still_grants_the_purchase_once()
    {
        using var run = MoneyPlayer.OnMenu();
        int rubies = run.Player.Saved().ruby;
        run.Player.OpenShop();
        run.Store.AutoComplete = false;
        run.Player.TapPrice(run.Player.PriceOf(Package1));
        Assert.True(run.Player.ShowsText("Processing"));
        // One second past the overlay's own limit, so the test follows the constant if it changes.
        run.Player.RunSeconds(IAPTransactionStatus.ProcessingTimeoutSeconds + 1);
        Assert.False(run.Player.ShowsText("Processing"));
        run.Player.Back(); // the shop closes: no purchase button of the product is showing any more
        run.Player.RunSeconds(1);

        run.Store.CompleteRequests();
        run.Player.Step(2);
        AssertSettled(run, rubies + 150);
    }

    /// <summary>
    /// A mark that was never set reads as 0, the same as not bought.
    /// </summary>
    static int PrefInt(MoneyPlayer run, string key) => run.Player.App.Ports.Preferences.GetInt(key, 0);

    static float Spend(MoneyPlayer run) => run.Player.App.Ports.Preferences.GetFloat(IAPPackHelper.IAP_VALUE, 0f);
}
