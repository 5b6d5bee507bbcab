using System.Text.Json.Nodes;
using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.App;

/// <summary>
/// The preferences file lost whole: what a player bought is read from the purchases the ledger granted, so one who never
/// bought the starter pack keeps its offer and one who bought it does not get it again.
/// </summary>
public sealed class PreferencesLostWholeTests
{
    const string Transaction = "T1.starter";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_preferences_file_lost_whole_offers_the_starter_pack_only_to_a_player_who_never_bought_it(bool bought)
    {
        // Level 7 cleared and the offer's window running for an hour.
        var save = MenuSteps.Save(clearedUpTo: 7);
        if (bought) save.grantedTransactions = [Transaction];
        var folder = Directory.CreateTempSubdirectory("tamblechef-prefs-").FullName;
        try
        {
            Player.WriteSave(folder, save);
            if (bought)
            {
                var entry = new LedgerEntry { transactionId = Transaction, productId = PurchaseFlow.StarterPackId, state = PurchaseLedger.Granted, savedAt = 1 };
                File.WriteAllBytes(Path.Combine(folder, PurchaseLedger.FileName),
                    NrbfStringContainer.Wrap(JsonRecords.ToJson(new PurchaseLedger.LedgerRecord { entries = [entry] })));
            }
            // Cut short by a full disk: nothing of it reads.
            File.WriteAllText(Path.Combine(folder, JsonPreferences.DefaultFileName), "{\"ints\":{\"has_buy_st");

            using var player = Player.OnFolder(folder, MenuSteps.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            Assert.Equal(!bought, player.Shows("BtnStarterPack"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_quest_gift_mark_that_does_not_read_is_read_from_the_quests_and_the_gift_of_a_set_claimed_after_pays()
    {
        // Quests unlocked; a first run to the menu draws the set and writes its files.
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            for (int level = 1; level <= 3; level++) s.SetLevelState(2, level, 1);
        });
        try
        {
            using (var first = Player.OnFolder(folder, MenuSteps.Noon))
            {
                first.PlayFromLogin(SceneNames.MainMenu);
                first.RunSeconds(2);
                first.Quit();
            }
            // Two quests of the set claimed, the third done and still to claim.
            var files = Directory.GetFiles(Path.Combine(folder, QuestController.SAVE_FOLDER.Trim('/')), "*.quest")
                .Select(f => (File: f, Node: JsonNode.Parse(File.ReadAllText(f))!)).Where(q => (bool)q.Node["isActivated"]!).OrderBy(q => (int)q.Node["tier"]!).ToList();
            Assert.Equal(3, files.Count);
            for (int i = 0; i < files.Count; i++)
            {
                files[i].Node["count"] = (int)files[i].Node["rewardThreshold"]!;
                files[i].Node["isClaimed"] = i < 2;
                File.WriteAllText(files[i].File, files[i].Node.ToJsonString());
            }
            // The gift's mark written so that it does not read.
            var prefsPath = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
            var mark = prefs["ints"]!.AsArray().Single(e => (string?)e!["key"] == QuestController.REWARD_STATE)!;
            mark["value"] = "x";
            File.WriteAllText(prefsPath, prefs.ToJsonString());

            using var player = Player.OnFolder(folder, MenuSteps.Noon.AddMinutes(10));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            var before = player.Saved();
            player.Tap("BtnQuest");
            player.RunSeconds(1);
            player.Tap("BtnClaim");
            player.RunSeconds(3);
            Assert.True(player.Shows("BtnGift"), "the set's gift is not offered");
            player.Tap("BtnGift");
            player.RunSeconds(2);
            if (player.Shows("ClaimSingle")) player.Tap("ClaimSingle");
            player.RunSeconds(3);

            var after = player.Saved();
            Assert.True(after.unlimitedEnergyTimeStamp + after.unlimitedEnergyTime > before.unlimitedEnergyTimeStamp + before.unlimitedEnergyTime,
                "the set's gift was not paid");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a key that does not read")]
    [InlineData("a list that does not read")]
    public void A_preferences_file_missing_or_losing_its_keys_beside_the_save_gives_no_second_daily_reward_that_day(string damage)
    {
        // Today's reward taken, 600 coins, and far enough in (1-6 on two stages) for the reward to open by itself.
        var folder = MoneyPlayer.MenuFolder(s =>
        {
            s.gold = 600;
            for (int level = 1; level <= 6; level++) s.SetLevelState(1, level, 2);
        });
        try
        {
            var prefsPath = Path.Combine(folder, JsonPreferences.DefaultFileName);
            var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
            switch (damage)
            {
                case "missing":
                    File.Delete(prefsPath);
                    break;
                case "a key that does not read":
                    // Which preference it was is lost with it: today's claim.
                    prefs["ints"]!.AsArray().Single(e => (string?)e!["key"] == DailyRewardController.LastReceivedDateKey)!["key"] = 5;
                    File.WriteAllText(prefsPath, prefs.ToJsonString());
                    break;
                default:
                    prefs["ints"] = "x";
                    File.WriteAllText(prefsPath, prefs.ToJsonString());
                    break;
            }

            using var player = Player.OnFolder(folder, MoneyPlayer.Noon);
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2.5);
            // A day's reward offered is taken, as a player would.
            if (player.Shows("DailyDay") && player.FindOnScreen("Highlight") is { } today)
            {
                player.TapAt(today.CenterX, today.CenterY);
                player.RunSeconds(3);
                if (player.Shows("ClaimSingle")) player.Tap("ClaimSingle");
                player.RunSeconds(2);
            }

            Assert.Equal(600, player.Saved().gold);
            if (damage == "missing") Assert.Contains("prefs.json' is missing beside 'data.dat'", player.Console.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
