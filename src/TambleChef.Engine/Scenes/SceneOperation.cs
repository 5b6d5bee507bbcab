using TambleChef.Engine.Timing;

namespace TambleChef.Engine.Scenes;

/// <summary>An asynchronous scene load or unload; advances one step a frame. Yield it to wait until done.</summary>
public sealed class SceneOperation : IRoutineWait
{
    internal const int Steps = 2;
    internal int stepsDone;
    internal readonly long requestedFrame;
    internal Scene? scene;

    internal SceneOperation(string name, bool isLoad, long requestedFrame, Scene? scene)
    {
        Name = name;
        IsLoad = isLoad;
        this.requestedFrame = requestedFrame;
        this.scene = scene;
    }

    public string Name { get; }

    public bool IsLoad { get; }

    /// <summary>0 when requested, then 0.5, then 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// False when the scene was unknown or its builder threw (load: the part built stays loaded), or when it was not
    /// loaded (unload); the reason is in the log.
    /// </summary>
    public bool Succeeded { get; internal set; } = true;

    /// <summary>The scene loaded (after completion) or being unloaded.</summary>
    public Scene? Scene => scene;

    internal void Fail()
    {
        Succeeded = false;
        IsDone = true;
        Progress = 1f;
    }
}
