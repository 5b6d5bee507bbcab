using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;
using TambleChef.Game.Menus;

namespace TambleChef.Game.Play.Kit;

/// <summary>What <see cref="LevelSceneKit.BuildFrame"/> made, for the scene builder to wire further.</summary>
public sealed class LevelFrame
{
    public LevelFrame(GameObject root, GameController controller, GoalsTarget banner, ComboBarController comboBar,
        PropFactory props)
    {
        Root = root;
        Controller = controller;
        Banner = banner;
        ComboBar = comboBar;
        Props = props;
    }

    public GameObject Root { get; }

    public GameController Controller { get; }

    public GoalsTarget Banner { get; }

    public ComboBarController ComboBar { get; }

    public PropFactory Props { get; }

    /// <summary>Opens the pause panel.</summary>
    public Button? PauseButton { get; init; }

    public PuddingItemController? Pudding { get; init; }

    public IceCreamItem? IceCream { get; init; }

    /// <summary>The pause page's booster toggles, in <see cref="LevelSceneKit.PauseBoosters"/> order.</summary>
    public GamePlayItemBtn[] BoosterToggles { get; init; } = [];
}
