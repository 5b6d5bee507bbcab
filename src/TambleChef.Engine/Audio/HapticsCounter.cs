namespace TambleChef.Engine.Audio;

/// <summary>The vibrations one world was asked for.</summary>
public sealed class HapticsCounter
{
    private int count;

    public int Count => Volatile.Read(ref count);

    public void Vibrate() => Interlocked.Increment(ref count);

    public void Reset() => Interlocked.Exchange(ref count, 0);
}
