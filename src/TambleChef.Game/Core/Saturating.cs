namespace TambleChef.Game.Core;

/// <summary>Sums of counts that stop at the ends of the 32-bit range instead of wrapping round to the other end.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>
    /// A new value written over an old one by "+=" or "-=": a step of more than the whole range can only be a sum
    /// that wrapped round, so it is taken back to the end it passed.
    /// </summary>
    public static int Unwrap(int old, int written)
    {
        long step = (long)written - old;
        if (step < int.MinValue) return int.MaxValue;
        if (step > int.MaxValue) return int.MinValue;
        return written;
    }
}
