namespace TambleChef.Engine.Input;

/// <summary>Input of one world: queued taps and keys, hit-tested in the input phase; per-frame flags.</summary>
public sealed class InputSystem
{
    private readonly World world;

    internal InputSystem(World world)
    {
        this.world = world;
    }

    internal World World => world;

    public bool MultiTouch { get; set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool BackReleasedThisFrame { get; private set; }

    internal void Process()
    {
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        BackReleasedThisFrame = false;
    }
}
