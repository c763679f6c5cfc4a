using System.Numerics;
using System.Runtime.InteropServices;

namespace Knack.Engine.Core;

/// <summary>Comparisons to the last bit, where <c>==</c> would take -0 for 0 and differ on NaN.</summary>
internal static class ExactBits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>Whether two values of a plain struct of floats hold the same bits.</summary>
    public static bool Same<T>(in T a, in T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
