namespace TambleChef.Engine.Timing;

/// <summary>
/// Anything a routine can yield to wait on until it reports done: scene operations, port requests (HTTP and
/// the like) and custom conditions. Checked once a frame in the routine phase, never in the frame it was yielded.
/// </summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}
