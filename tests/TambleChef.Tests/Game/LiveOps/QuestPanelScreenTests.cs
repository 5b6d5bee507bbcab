using System.Text.Json.Nodes;
using TambleChef.Engine.View;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Menus;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;
using static TambleChef.Tests.App.Page.PageLook;

namespace TambleChef.Tests.Game.LiveOps;

/// <summary>
/// The quest panel as a player reads it in every language, opened by its menu button over a set of three quests:
/// one done and to claim, one claimed, one under way. It says what it is, its lines stand apart in dark words on
/// its frame, each reward is coins beside a coin, and each row's button says what it does.
/// </summary>
public sealed class QuestPanelScreenTests
{
    public static TheoryData<string> Languages() => new(LanguagesPanel.Languages);

    /// <summary>A folder past restaurant 2's first level whose first run drew the quests, then edited: quest 0 done, quest 1 claimed.</summary>
    static string Folder(string language)
    {
        var folder = Directory.CreateTempSubdirectory("tamblechef-quests-").FullName;
        Player.WriteSave(folder, MenuSteps.Save(clearedUpTo: 7).Cleared(2, 1));
        Player.WritePreferences(folder, MenuSteps.Prefs(MenuSteps.QuietLaunch(MenuSteps.Noon), strings: new Dictionary<string, string> { [LanguagesPanel.LanguageKey] = language }));
        using (var first = Player.OnFolder(folder, MenuSteps.Noon))
        {
            first.PlayFromLogin(SceneNames.MainMenu);
            first.RunSeconds(2);
            first.Quit();
        }

        var quests = Directory.GetFiles(Path.Combine(folder, QuestController.SAVE_FOLDER.Trim('/')), "*.quest")
            .Select(f => (File: f, Node: JsonNode.Parse(File.ReadAllText(f))!)).Where(q => (bool)q.Node["isActivated"]!).OrderBy(q => (int)q.Node["tier"]!).ToList();
        Assert.Equal(3, quests.Count);
        for (int i = 0; i < 2; i++)
        {
            quests[i].Node["count"] = (int)quests[i].Node["rewardThreshold"]!;
            quests[i].Node["isClaimed"] = i == 1;
            File.WriteAllText(quests[i].File, quests[i].Node.ToJsonString());
        }

        return folder;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_panel_is_titled_its_lines_read_apart_its_rewards_are_coins_and_its_buttons_say_what_they_do(string language)
    {
        var folder = Folder(language);
        try
        {
            using var player = Player.OnFolder(folder, MenuSteps.Noon.AddMinutes(10));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            player.Tap("BtnQuest");
            player.RunSeconds(1.5);
            Assert.True(player.Shows("BtnClaim"), player.Describe());

            var els = player.Look().Elements;
            var problems = LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes))
                .Concat(LayoutCheckTests.BareAmounts(language, els)).Concat(LayoutCheckTests.WordlessButtons(language, els)).ToList();
            if (!els.Any(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && e.Text == Word(language, "ui_daily_quests")))
                problems.Add($"no title \"{Word(language, "ui_daily_quests")}\"");
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // The row's buttons in the player's words: claim, and a new quest for the others.
            var labels = els.Where(e => e.Kind == ViewKinds.Text && e.IsOnScreen() && els.Any(b => b.Kind == ViewKinds.Button && b.Name is "BtnClaim" or "BtnAdsRefresh" or "BtnRubyRefresh"
                && b.IsOnScreen() && b.Contains(e.CenterX, e.CenterY))).Select(e => e.Text).ToList();
            Assert.Contains(Word(language, "ui_claim"), labels);
            Assert.Contains(Word(language, "ui_new_quest"), labels);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
