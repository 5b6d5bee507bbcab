namespace TambleChef.Engine.View;

/// <summary>
/// What a view talks to. Both members are called on the thread that steps the world, between frames.
/// </summary>
public interface IViewSource
{
    /// <summary>The current screen; built at most once a frame.</summary>
    ViewSnapshot Capture();

    /// <summary>Queues an input for the world's next frame.</summary>
    void Apply(ViewInput input);
}
