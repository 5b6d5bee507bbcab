using System.Runtime.InteropServices;

namespace TambleChef.Engine.Objects;

/// <summary>
/// Whether a new value is the old one to the bit: a setter that would change nothing the view shows marks nothing.
/// Bits, not ==, so that 0 and -0, or two NaNs, count as what they are.
/// </summary>
internal static class SameBits
{
    public static bool Of<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    public static bool Of<T>(T? a, T? b) where T : unmanaged => a.HasValue ? b.HasValue && Of(a.Value, b.Value) : !b.HasValue;
}
