using TambleChef.Engine.Objects;

namespace TambleChef.Game.Tutorials;

/// <summary>
/// The one-time overlay over a booster toggle. Here only its spawn and its tap, which runs the toggle's action and
/// goes; its pointer and texts come with the menu tutorials.
/// </summary>
public sealed class ItemSelectTutorialPanel : Behaviour
{
    public Action? onClickCallback;

    public ItemSelectTutorialPanel Spawn(Action onClick)
    {
        var copy = Instantiate(this, Transform.Parent);
        copy.Init(onClick);
        return copy;
    }

    public void Init(Action onClick) => onClickCallback = onClick;

    public void OnClick()
    {
        var action = onClickCallback;
        onClickCallback = null;
        action?.Invoke();
        Destroy(GameObject);
    }
}
