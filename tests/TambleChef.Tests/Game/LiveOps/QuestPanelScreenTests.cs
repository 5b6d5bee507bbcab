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

    /// <summary>
    /// A folder past restaurant 2's first level whose first run drew the quests, then edited: quest 0 done, quest 1
    /// claimed, quest 2 at <paramref name="underWay"/> of its threshold when given.
    /// </summary>
    static string Folder(string language, int? underWay = null)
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

        if (underWay is { } count)
        {
            quests[2].Node["count"] = count;
            File.WriteAllText(quests[2].File, quests[2].Node.ToJsonString());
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

    /// <summary>
    /// Each row's bar over its track: a quest at 0 draws no fill (the page stood a bar of no width on its end, a
    /// stub at the track's left); one under way fills its share from the left, a done one the whole track.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_rows_bar_fills_its_share_of_the_track_and_a_quest_at_0_draws_no_fill(int count)
    {
        const string language = "English";
        var folder = Folder(language, underWay: count);
        try
        {
            using var player = Player.OnFolder(folder, MenuSteps.Noon.AddMinutes(10));
            player.PlayFromLogin(SceneNames.MainMenu);
            player.RunSeconds(2);
            player.Tap("BtnQuest");
            player.RunSeconds(1.5);

            var els = player.Look().Elements;
            var tracks = els.Where(e => e.Name == "Track" && e.IsOnScreen()).OrderBy(e => e.Y).ToList();
            Assert.Equal(3, tracks.Count);
            var progress = els.Where(e => e.Name == "Progress" && e.Kind == ViewKinds.Text && e.IsOnScreen()).OrderBy(e => e.Y).Select(e => e.Text ?? "").ToList();
            Assert.Equal(3, progress.Count);
            var problems = new List<string>();
            for (int row = 0; row < 3; row++)
            {
                var track = tracks[row];
                // "3/10" under way, a word once done.
                var counted = System.Text.RegularExpressions.Regex.Match(progress[row], @"^(\d+)/(\d+)$");
                var share = counted.Success ? Math.Clamp(float.Parse(counted.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) / float.Parse(counted.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0f, 1f) : 1f;
                var fills = els.Where(e => e.Name == "Bar" && e.IsOnScreen() && Math.Abs(e.CenterY - track.CenterY) < 2).ToList();
                if (share == 0)
                {
                    problems.AddRange(fills.Select(f => $"row {row} at {progress[row]} draws a fill {f.X:0},{f.Y:0} {f.W:0}x{f.H:0}"));
                    continue;
                }

                if (fills.Count != 1) { problems.Add($"row {row} at {progress[row]} draws {fills.Count} fills"); continue; }
                var fill = fills[0];
                if (Math.Abs(fill.X - track.X) > 1 || Math.Abs(fill.W - track.W * share) > 1)
                    problems.Add($"row {row} at {progress[row]} fills {fill.X:0}+{fill.W:0} of the track {track.X:0}+{track.W:0}");
            }

            problems.AddRange(LayoutCheckTests.Check(language, player.Look(), LayoutCheckTests.ScrollingNames(player.World.Scenes)));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
