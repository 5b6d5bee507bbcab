using TambleChef.Engine.Objects;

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
}
