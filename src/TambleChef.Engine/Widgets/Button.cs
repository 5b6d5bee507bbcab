namespace TambleChef.Engine.Widgets;

/// <summary>A push button: its click listeners run in the order they were added.</summary>
public sealed class Button : Selectable
{
    private List<Action> clickListeners = new();

    public UiEvent OnClick => new(clickListeners);

    protected override void Clicked() => new UiEvent(clickListeners).Invoke();
}
