using TambleChef.Engine.Json;
using TambleChef.Engine.Ports.Local;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Tests.Game.Core;
using TambleChef.Tests.Harness;
using Xunit.Abstractions;

namespace TambleChef.Tests.App;

/// <summary>
/// A signed-in player of years of play upgrading restaurant 1's kitchen and winning while the cloud does not answer:
/// every save is kept among the writes on their way, beside the copies agreed before, and the kept copy stays small.
/// </summary>
public sealed class AgreedCopyGrowthTests(ITestOutputHelper output) : CloudPeerAndFolder
{
    /// <summary>Well below the file's cap: a sixteenth of it, some three times what the content's save of years of play keeps.</summary>
    const int KeptBound = CloudAgreedCopy.MaxFileBytes / 16;

    static readonly RestaurantData Restaurant1 = KitchenSteps.Restaurants().First(r => r.id == 1);

    protected override string NewFolder() =>
        MoneyPlayer.MenuFolder(save =>
        {
            // Years of play, with restaurant 1's kitchen at its first levels again (as a player who upgraded elsewhere first).
            JsonRecords.Overwrite(JsonRecords.ToJson(YearsOfPlay.Save()), save);
            foreach (var m in save.machineStates.Where(m => Restaurant1.machines.Any(r => r.id == m.id))) m.level = 1;
            foreach (var i in save.ingredientStates.Where(i => Restaurant1.ingredients.Any(r => r.id == i.id))) i.level = 1;
            var relevelled = Restaurant1.machines.SelectMany(m => new[] { UpgradePayment.Machine(m.id, 2), UpgradePayment.Machine(m.id, 3) })
                .Concat(Restaurant1.ingredients.SelectMany(i => new[] { UpgradePayment.Ingredient(i.id, 2), UpgradePayment.Ingredient(i.id, 3) })).ToHashSet();
            save.upgradePayments = save.upgradePayments.Where(p => !relevelled.Contains(p.id)).ToArray();
            save.completedTutorials.AddRange([6110, 6100, .. MenuSteps.BoosterTutorials]);
        }, preferences: new Dictionary<string, object> { [TambleChef.Game.Menus.MainMenuController.ZONE_INDEX] = 0 });

    // Restaurant 1's upgrade tabs, each item tapped and upgraded to its top level by "Upgrade".
    static IEnumerable<(string Tab, int Item)> Upgrades() =>
        Restaurant1.machines.SelectMany(m => new[] { ("BtnMachineUpgrade", m.id), ("BtnMachineUpgrade", m.id) })
            .Concat(Restaurant1.ingredients.SelectMany(i => new[] { ("BtnIngredientUpgrade", i.id), ("BtnIngredientUpgrade", i.id) }));

    [Fact]
    public void Upgrades_and_a_win_played_while_the_cloud_does_not_answer_keep_the_agreed_copy_small_and_it_reads_back_whole()
    {
        using var player = CloudPlayer.Start(folder, peer.BaseUrl, tokenFile);
        player.SignInToMenu();
        player.ClearMenu();
        player.ScrollToRestaurant(1);
        player.Tap("Restaurant1");
        player.RunSeconds(1);
        player.StepUntil(() => !player.Shows("RewardHold"), what: "the restaurant's pop-up");
        string? tab = null;
        int upgrades = 0;
        foreach (var (onTab, item) in Upgrades())
        {
            // The first few go up and are agreed, each the copy agreed before the next; then the cloud stops answering.
            if (upgrades == CloudAgreedCopy.EarlierKept + 1) peer.Failing = true;
            if (onTab != tab)
            {
                player.Tap(tab = onTab);
                player.RunSeconds(1);
            }
            player.Tap("Item" + item);
            player.RunSeconds(0.3);
            int gold = player.Saved().gold;
            player.Tap("BtnUpgrade");
            player.RunSeconds(1);
            player.WaitForCloudWrite();
            Assert.True(player.Saved().gold < gold, $"upgrade {upgrades} of item {item} paid nothing");
            upgrades++;
        }

        // And a win: the level map dragged to level 10, done but with an extra job that offers Play, the level played
        // on screen, Continue.
        player.Tap("BtnLevelSelect");
        player.RunSeconds(1);
        player.TapLevelButton(10);
        player.RunSeconds(1);
        player.Tap(player.Shows("PlayFocus") ? "PlayFocus" : "BtnPlay");
        player.RunSeconds(1);
        // "Try a booster" asks first: played without one.
        if (player.Shows("BtnContinue")) player.Tap("BtnContinue");
        player.StepUntil(() => player.Scene.StartsWith("Restaurant1", StringComparison.Ordinal) && SceneController.Instance is { IsSwitching: false },
            what: "The level");
        int before = player.Saved().gold;
        var level = player.PlayRestaurant1ToResult();
        Assert.True(level.winPanel!.shown, "The level was lost");
        player.StepUntil(() => player.Shows("ContinueBtn"), what: "Continue on the win panel, seen " + player.Describe());
        player.Tap("ContinueBtn");
        player.WaitForScene(SceneNames.MainMenu);
        player.RunSeconds(3);
        player.WaitForCloudWrite();
        Assert.True(player.Saved().gold > before, "The win paid nothing");


        var path = Path.Combine(folder, CloudAgreedCopy.FileName);
        long bytes = new FileInfo(path).Length;
        var account = JsonRecords.FromJson<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, LocalAuth.SessionFileName)))["userId"];
        CloudAgreedCopy? kept;
        using (player.World.Enter()) kept = CloudAgreedCopy.Load(account);
        int whole = JsonRecords.ToJson(player.Saved()).Length;
        output.WriteLine($"{upgrades} upgrades and a win: {bytes / 1024} KB kept for saves of {whole / 1024} KB, "
            + $"{kept?.pending.Length} writes on their way, {kept?.earlier?.Length} copies agreed before");

        Assert.True(bytes < KeptBound, $"{bytes} bytes kept for saves of {whole}");
        Assert.NotNull(kept);
        Assert.False(File.Exists(path + ".bad"));
        Assert.Equal(CloudAgreedCopy.EarlierKept, kept.earlier!.Length);
        Assert.True(kept.pending.Length >= upgrades - CloudAgreedCopy.EarlierKept - 1, $"{kept.pending.Length} writes on their way");
        Assert.All(kept.pending, p => Assert.Equal(p.identity, CloudAgreedCopy.IdentityOf(p.save!)));
        Assert.Equal(JsonRecords.ToJson(player.Saved()), JsonRecords.ToJson(kept.pending[^1].save));
    }
}
