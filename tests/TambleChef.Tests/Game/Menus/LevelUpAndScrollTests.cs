/*
 * Checks two small menu pieces built by SettingsMenuKit: the level-up panel and the pair of scroll
 * buttons. Both tests call the click handlers directly on a SettingsGame and advance its clock in
 * short steps, so that states before and after a delay or a movement can be told apart.
 */
using System.Numerics;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Menus;
using TambleChef.Game.Menus.Scenes;

namespace TambleChef.Tests.Game.Menus;

public class LevelUpAndScrollTests
{
    [Fact]
    public void Claiming_the_level_up_pays_once_saves_and_at_level_three_brings_the_rate_pop_up()
    {
        using var game = new SettingsGame();
        var data = game.Game.Data;
        var template = SettingsMenuKit.LevelUpTemplate(game.Kit.RateUs);
        var panel = template.Spawn(3, 25, game.Game.Menu.overlayCanvas);
        game.Step();
        Assert.Equal(("3", "25"), (panel.levelText!.Value, panel.rewardText!.Value));

        int ruby = data.Ruby;
        // The second click must change nothing: 25 rubies, one event and one gem effect in all.
        panel.OnClickClaim();
        panel.OnClickClaim();
        Assert.Equal(ruby + 25, data.Ruby);
        Assert.Single(game.Game.Fakes.Analytics.Events, e => e.Name == "level_up");
        Assert.Single(game.Game.Menu.gemEffects, e => e.rubies == 25);
        game.Run(0.2);
        Assert.Equal(ruby + 25, game.Game.SavedRecord()!.ruby);

        // The experience needed to leave levels 1 and 2, added up, puts the player exactly at the
        // start of level 3, where the rate pop-up is due.
        data.GetGameData().xp = GameData.ExperienceToNext(1) + GameData.ExperienceToNext(2);
        Assert.Equal(3, data.Level);
        panel.DelayDeactive();
        // The panel must outlive 0.9 s and be gone by 1.1 s, which brackets a delay of about one
        // second.
        game.Run(0.9);
        Assert.True(EngineObject.Exists(panel));
        game.Run(0.2);
        Assert.False(EngineObject.Exists(panel));
        Assert.True(game.Kit.RateUs.RateusPanel!.ActiveSelf);
    }

    [Fact]
    public void The_scroll_buttons_move_the_list_a_whole_width_in_a_quarter_second_and_stop_at_the_ends()
    {
        using var game = new SettingsGame();
        var viewport = new GameObject("Strip", game.Game.Menu.overlayCanvas).AddComponent<UiRect>();
        viewport.Size = new Vector2(1920, 300);
        var view = viewport.GameObject.AddComponent<ScrollView>();
        var content = new GameObject("Content", viewport.Transform).AddComponent<UiRect>();
        content.Size = new Vector2(3920, 300);
        content.Pivot = new Vector2(0, 0.5f);
        // With its pivot on the left edge, the content starts at the viewport's left end, half of
        // 1920 from the centre. It is 2000 wider than the viewport, so the far end is at -960 -
        // 2000 = -2960.
        content.AnchoredPosition = new Vector2(-960, 0);
        view.Content = content;
        var buttons = SettingsMenuKit.ScrollButtons(game.Game.Menu.overlayCanvas!, view, 800);

        buttons.OnRightScroll();
        game.Run(0.1);
        // An even movement over 0.25 s would be at 0.4 by now, so at least 0.5 asks for one that
        // starts fast.
        Assert.InRange(view.HorizontalNormalizedPosition, 0.5f, 0.999f);
        game.Run(0.2);
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        Assert.Equal(-2960f, content.AnchoredPosition.X); // its right end at the viewport's

        buttons.OnRightScroll(); // already at the right end
        game.Run(0.3);
        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        buttons.OnLeftScroll();
        game.Run(0.3);
        Assert.Equal(0f, view.HorizontalNormalizedPosition);
    }
}
