using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knack.Engine.Core;

/// <summary>Comparisons to the last bit, where <c>==</c> would take -0 for 0 and differ on NaN.</summary>
internal static class ExactBits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    /// <summary>Whether two values of a plain struct of floats hold the same bits.</summary>
    public static bool Same<T>(in T a, in T b)
        where T : unmanaged
    {
        // The size is a constant for each T, so these loops unroll into a few compares.
        ref byte x = ref Unsafe.As<T, byte>(ref Unsafe.AsRef(in a));
        ref byte y = ref Unsafe.As<T, byte>(ref Unsafe.AsRef(in b));
        int size = Unsafe.SizeOf<T>(), i = 0;
        for (; i + sizeof(long) <= size; i += sizeof(long))
        {
            if (Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref x, i)) != Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref y, i)))
            {
                return false;
            }
        }

        for (; i < size; i++)
        {
            if (Unsafe.Add(ref x, i) != Unsafe.Add(ref y, i))
            {
                return false;
            }
        }

        return true;
    }
}
