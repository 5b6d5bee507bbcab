namespace TambleChef.Game.Core;

/// <summary>Sums of counts that stop at the ends of the 32-bit range instead of wrapping round to the other end.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
