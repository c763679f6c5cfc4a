using System.Numerics;
using Knack.Engine.Hosting;

namespace Knack.Game.Tests.LongPlay;

/// <summary>A player who taps twice a second, at a point clear of every button, for as long as asked.</summary>
internal static class SteadyTapping
{
    /// <summary>Frames from one press to the next (half a second at 60 frames a second).</summary>
    public const int FramesPerTap = 30;

    private static readonly Vector2 TapPoint = new(200f, 500f);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s, pressing every half second and releasing in the next frame.</summary>
    public static void Play(HeadlessHost host, int frames, Action<int>? afterFrame = null)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame % FramesPerTap == 0)
            {
                host.PointerDown(TapPoint);
            }
            else if (frame % FramesPerTap == 1)
            {
                host.PointerUp(TapPoint);
            }

            host.Frame();
            afterFrame?.Invoke(frame);
        }
    }
}
