/*
 * Builds the island selector in code: a full-size canvas with a background, a zone holding one
 * island per entry of the threshold table, and a back button. The IslandPanelController on the
 * canvas takes the presses of the back button and holds the islands in its pool, so each
 * IslandElement is filled in here before it is handed over. Build keeps no state; the two static
 * tables only feed its loop.
 */
using System.Numerics;
using TambleChef.Engine.Animation;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Engine.Widgets;

namespace TambleChef.Game.Menus.Scenes;

/// <summary>The island selector: four islands on a circle; the key thresholds shown on them are display only.</summary>
public static class ZonesScene
{
    public const string SceneName = "Zones";

    /// <summary>
    /// Runs parallel to ZoneNames: this array sets the loop's length and the same index reads the
    /// name, so a new island needs an entry in both.
    /// </summary>
    static readonly int[] Thresholds = [0, 125, 295, 0];
    static readonly string[] ZoneNames = ["Sunny Bay", "Blossom Town", "Lantern Harbour", "Coming soon"];

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = MenuKit.Rect("ZonesCanvas", null, Vector2.Zero, Canvas.ReferenceSize);
        root.AddComponent<Canvas>();
        root.AddComponent<Image>().Sprite = new Sprite("zones_background", Canvas.ReferenceSize);
        var zone = MenuKit.Rect("RootZone", root.Transform, Vector2.Zero, Canvas.ReferenceSize);
        var selector = root.AddComponent<IslandPanelController>();
        selector.rootZone = MenuKit.PopUpAnimator(zone);
        selector.loop = true;
        for (int i = 0; i < Thresholds.Length; i++)
        {
            // Centres sit 460 apart around zero: -690, -230, 230 and 690. Cells 420 wide leave
            // gaps of 40. Another number of islands needs another start value to stay centred.
            var island = MenuKit.Rect("Island" + i, zone.Transform, new Vector2(-690 + i * 460, 0), new Vector2(420, 420));
            var picture = island.AddComponent<Image>();
            picture.Sprite = new Sprite("island_" + i, new Vector2(420, 420));
            var button = island.AddComponent<Button>();
            var keys = MenuKit.Label("KeyCount", island.Transform, new Vector2(0, -170), new Vector2(260, 60), "");
            MenuKit.Label("Name", island.Transform, new Vector2(0, 250), new Vector2(420, 70), ZoneNames[i], 44);
            var element = island.AddComponent<IslandElement>();
            element.button = button;
            element.keyCount = keys;
            element.animator = island.AddComponent<FrameAnimator>().WithStates("scroll");
            element.unlockKeyThreshold = Thresholds[i];
            element.islandMats = [new Material("island_open"), new Material("island_locked")];
            element.imageElements = [island];
            // Island cells read the key total when created; awake them after their fields are set.
            selector.pool.Add(element);
        }

        MenuKit.Button("BtnBack", root.Transform, new Vector2(-850, 450), new Vector2(140, 110), "btn_back", "Back", selector.OnClickBack);
    }
}
