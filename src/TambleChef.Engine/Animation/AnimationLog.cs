namespace TambleChef.Engine.Animation;

/// <summary>Where animation warnings go: the owner's sink when it has one.</summary>
internal static class AnimationLog
{
    public static void Error(Action<string>? sink, string line)
    {
        sink?.Invoke(line);
    }
}
