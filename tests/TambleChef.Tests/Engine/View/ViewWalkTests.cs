/*
 * Plays a set of journeys through the game and compares the view's snapshot with the list
 * PlainView.Of gathers from the same world. Walk prepares a player for the named journey, hangs
 * the check on BeforeFrame and then drives the game, so the comparison runs from inside the
 * player's own frames. The check stops at the first difference and counts the frames that passed.
 * That count guards against a journey that ends almost at once and so proves nothing.
 */
using TambleChef.Engine.View;
using TambleChef.Tests.App.Page;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Engine.View;

/// <summary>
/// The view's snapshot, frame after frame as a player goes through the game's scenes, is what the plain walk finds:
/// the same elements in the same order with the same boxes and fields, and the same music.
/// </summary>
public class ViewWalkTests
{
    [Theory]
    [InlineData("Login")]
    [InlineData("MainMenu")]
    [InlineData("LevelColumn")]
    [InlineData("Restaurant1")]
    [InlineData("Restaurant9")]
    [InlineData("Restaurant51")]
    public void Every_frame_shows_what_the_plain_walk_finds(string journey)
    {
        var frames = 0;
        void Check(Player p)
        {
            var snapshot = p.View.Capture();
            var (elements, music) = PlainView.Of(p.World, p.View);
            var expected = elements.Select(PlainView.Describe).ToArray();
            var actual = snapshot.Elements.Select(PlainView.Describe).ToArray();
            for (var i = 0; i < Math.Max(expected.Length, actual.Length); i++)
            {
                var want = i < expected.Length ? expected[i] : "<none>";
                var got = i < actual.Length ? actual[i] : "<none>";
                if (want != got)
                    Assert.Fail($"{p.Scene}, frame {snapshot.Frame}, element {i} of {expected.Length}:\n want {want}\n got  {got}");
            }

            Assert.Equal(music, snapshot.Music);
            frames++;
        }

        // Walk returns only when the journey is over, so the count is final on the next line.
        using var player = Walk(journey, Check);
        Assert.True(frames > 100, $"only {frames} frames checked");
    }

    /// <summary>
    /// The caller owns the returned player and must dispose it. Frames spent reaching the menu or
    /// opening a scene go unchecked, since the check is attached after them; Login attaches it
    /// right after the new game is made.
    /// </summary>
    private static Player Walk(string journey, Action<Player> check)
    {
        switch (journey)
        {
            case "Login":
            {
                var player = Player.NewGame();
                player.BeforeFrame = check;
                player.WaitForLogin();
                player.RunSeconds(1);
                return player;
            }
            case "MainMenu":
            {
                var player = Harness.MenuSteps.ToMenu(Harness.MenuSteps.Save());
                player.BeforeFrame = check;
                player.OpenSideMenu();
                player.RunSeconds(1);
                return player;
            }
            case "LevelColumn":
            {
                // The restaurant pop-up's column of levels: buttons cut by its scroll window, then dragged through it.
                var player = Harness.MenuSteps.ToMenu(Harness.MenuSteps.Save(clearedUpTo: 15, stages: 1, tutorials: TambleChef.Game.Menus.DetailPanelController.LevelSixTutorialId));
                player.BeforeFrame = check;
                player.TapOnScreen("Restaurant1");
                player.RunSeconds(1.5);
                player.DragColumn(-600);
                player.DragColumn(400);
                return player;
            }
            case "Restaurant1":
            {
                var player = SceneTour.Open(journey, seconds: 0);
                player.BeforeFrame = check;
                // The clock may already have counted frames while the scene opened, so the 900
                // frames (60 * 15) are measured from this point.
                var start = player.World.Clock.FrameCount;
                player.CookInRestaurant1Until(() => player.World.Clock.FrameCount - start > 60 * 15, maxSeconds: 20);
                return player;
            }
            // Any other journey is taken as a scene name and left to run without input.
            default:
            {
                var player = SceneTour.Open(journey, seconds: 0);
                player.BeforeFrame = check;
                player.RunSeconds(6);
                // Had the game moved to another scene meanwhile, the frames checked would not all
                // be of the one asked for.
                Assert.Equal(journey, player.Scene);
                return player;
            }
        }
    }
}
