using System.Numerics;
using System.Text.RegularExpressions;
using TambleChef.Engine.Objects;
using TambleChef.Engine.View;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Core;
using TambleChef.Game.Core.Scenes;
using TambleChef.Game.Play;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Tutorials;
using TambleChef.Tests.Game.Menus;
using TambleChef.Tests.Harness;

namespace TambleChef.Tests.Game.Tutorials;

/// <summary>
/// Every hint of every tutorial scene shows, in its file's order, its cut-out on the box of the object its file
/// names, with its button on the cut-out: a player reaches the hinted action by tapping that object there.
/// </summary>
public class TutorialMaskCheckTests
{
    /// <summary>Every registered tutorial variant of a restaurant scene.</summary>
    public static TheoryData<string> TutorialScenes()
    {
        using var player = Player.NewGame();
        var data = new TheoryData<string>();
        foreach (var name in player.World.Scenes.RegisteredNames.Where(n => Regex.IsMatch(n, @"^Restaurant\d+_\d+$")))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialScenes))]
    public void Each_hint_puts_its_cut_out_and_its_button_on_the_object_its_file_names(string scene)
    {
        using var player = Player.FromSave(RestaurantStripTests.Veteran());
        player.PlayFromLogin(SceneNames.MainMenu);
        player.RunSeconds(1);
        KitchenScene built = null!;
        KitchenSceneBuilder.Register(player.World.Scenes, scene, s => built = s);
        var row = TambleChef.Game.Menus.TutorialScenes.Rows.FirstOrDefault(r => r.Scene == scene);
        var (chapter, level) = scene == SceneNames.FirstTutorialLevel ? (1, 1) : (row.Chapter, row.Level);
        LevelDataController.Instance!.LoadLevel(chapter, level);
        DataController.Instance!.currentChapter = chapter;
        SceneController.Instance!.LoadScene(scene, false);
        player.WaitForScene(scene);
        var hints = built.Variant!.tutorial.hints;

        var seen = new List<string>();
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (HintTap.Shown(player.World) is { } hint)
            {
                var file = hints.SingleOrDefault(h => h.name == hint.Name) ?? throw new Xunit.Sdk.XunitException($"{scene}: hint {hint.Name} is in no file");
                seen.Add(hint.Name);
                var target = built.Get<GameObject>(file.target);
                var box = HintTap.BoxOf(player.View, player.World, target);
                var cutOut = CutOut(player, hint);
                var (x, y) = (cutOut.X + cutOut.W / 2, cutOut.Y + cutOut.H / 2);
                Assert.True(x >= box.X - 2 && x <= box.X + box.W + 2 && y >= box.Y - 2 && y <= box.Y + box.H + 2,
                    $"{scene} {hint.Name}: the cut-out at ({x:0}, {y:0}) is off {file.target} at ({box.X:0},{box.Y:0} {box.W:0}x{box.H:0})");
                var button = HintTap.BoxOf(player.View, player.World, hint.GetComponentsInChildren<Button>().Single(b => b.IsActiveAndEnabled).GameObject);
                Assert.True(Near(button, cutOut), $"{scene} {hint.Name}: the button at ({button.X:0},{button.Y:0} {button.W:0}x{button.H:0}) is not the cut-out at ({cutOut.X:0},{cutOut.Y:0} {cutOut.W:0}x{cutOut.H:0})");
                player.RunSeconds(0.5);
                player.TapHint(hint);
                continue;
            }

            if (player.FindOnScreen("Button") is not null)
            {
                player.RunSeconds(0.6); // an explanation on the way
                if (player.FindOnScreen("Button") is not null)
                {
                    player.TapOnScreen("Button");
                }

                continue;
            }

            if (seen.Count == hints.Length && EngineObject.FindObjectOfType<GameController>()?.isPlaying == true)
            {
                break;
            }

            player.Step();
        }

        Assert.Equal(hints.Select(h => h.name), seen);
    }

    // The cut-out as the view draws it: the hint's mask element.
    private static ViewBox CutOut(Player player, GameObject hint)
    {
        var mask = hint.Transform.Find("Mask")!;
        var (x, y, w, h) = player.View.WorldBox(new Vector2(mask.Position.X, mask.Position.Y), mask.GetComponent<SpriteMask>()!.Size);
        return new ViewBox(x, y, w, h);
    }

    private static bool Near(ViewBox a, ViewBox b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.W - b.W) < 1 && MathF.Abs(a.H - b.H) < 1;
}
