namespace TambleChef.Engine.Input;

/// <summary>
/// Receives taps on a world object through a collider on it or on a child (the nearest tap target up the
/// tree gets the tap). Tap-down is the action; tap-up comes in the release frame; deselect when a later press
/// lands somewhere else.
/// </summary>
public abstract class TapTarget : Objects.Behaviour
{
    protected virtual void OnTapDown()
    {
    }

    protected virtual void OnTapUp()
    {
    }

    protected virtual void OnDeselect()
    {
    }

    internal void InvokeTapDown() => OnTapDown();

    internal void InvokeTapUp() => OnTapUp();

    internal void InvokeDeselect() => OnDeselect();
}
