using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Hosting;

/// <summary>
/// A 64-bit fingerprint of a runtime's game state: frame count, game time, the active scene and, for
/// every object of every loaded scene in hierarchy order, its name, active flag and local pose, bit for
/// bit. Two runs that agree on it played the same game. Stable across processes and machines.
/// </summary>
public static class StateHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint of <paramref name="runtime"/>'s state now; read it between frames.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="runtime"/> is null.</exception>
    public static ulong Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ulong hash = OffsetBasis;
        Add(ref hash, runtime.Clock.FrameCount);
        Add(ref hash, BitConverter.DoubleToInt64Bits(runtime.Clock.GameTime));
        Add(ref hash, runtime.ActiveScene?.BuildIndex ?? -1);
        foreach (var scene in runtime.LoadedScenes)
        {
            Add(ref hash, scene.Name);
            foreach (var root in scene.RootObjects)
            {
                Add(ref hash, root.Transform);
            }
        }

        return hash;
    }

    /// <summary>The hash as 16 lower-case hexadecimal digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static void Add(ref ulong hash, Transform transform)
    {
        var obj = transform.SceneObject;
        Add(ref hash, obj.Name);
        Add(ref hash, obj.ActiveSelf ? 1 : 0);
        Add(ref hash, transform.LocalPosition);
        var rotation = transform.LocalRotation;
        Add(ref hash, new Vector3(rotation.X, rotation.Y, rotation.Z));
        Add(ref hash, BitConverter.SingleToInt32Bits(rotation.W));
        Add(ref hash, transform.LocalScale);
        Add(ref hash, transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Add(ref hash, transform.GetChild(i));
        }
    }

    private static void Add(ref ulong hash, Vector3 value)
    {
        Add(ref hash, BitConverter.SingleToInt32Bits(value.X));
        Add(ref hash, BitConverter.SingleToInt32Bits(value.Y));
        Add(ref hash, BitConverter.SingleToInt32Bits(value.Z));
    }

    private static void Add(ref ulong hash, string text)
    {
        foreach (char c in text)
        {
            Add(ref hash, c);
        }

        Add(ref hash, -1);
    }

    private static void Add(ref ulong hash, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash = (hash ^ (byte)(value >> (i * 8))) * Prime;
        }
    }
}
