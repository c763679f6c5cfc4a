using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Rendering;

namespace Knack.Demos;

/// <summary>
/// Shows a marker where a shooter's predicted path first touches something, while the path line has
/// points. The path is one position per physics step from the launcher; in free flight every second
/// difference of consecutive positions is exactly gravity times the step squared, so the first step
/// whose second difference departs from that is the first step with a contact.
/// </summary>
public sealed class ImpactMarker : Behaviour
{
    /// <summary>How far a second difference may stray from free fall before it counts as a touch, metres.</summary>
    internal const float Tolerance = 2e-4f;

    internal LineRenderer line = null!;

    internal Transform launcher = null!;

    internal SceneObject marker = null!;

    /// <summary>
    /// Index of the first position of <paramref name="path"/> reached through a contact, or -1 when the
    /// whole path is free flight. <paramref name="start"/> is where the path was launched from.
    /// </summary>
    internal static int FirstTouch(ReadOnlySpan<Vector3> path, Vector3 start, Vector3 freeFall)
    {
        for (int i = 1; i < path.Length; i++)
        {
            var beforeThat = i == 1 ? start : path[i - 2];
            var bend = path[i] - (2f * path[i - 1]) + beforeThat;
            if (Vector3.DistanceSquared(bend, freeFall) > Tolerance * Tolerance)
            {
                return i;
            }
        }

        return -1;
    }

    // After the shooters drew or emptied their lines this frame.
    protected override void OnLateUpdate()
    {
        float step = Time.FixedDeltaTime;
        int touch = FirstTouch(line.Positions, launcher.Position, PhysicsQueries.Gravity * (step * step));
        if (touch < 0)
        {
            if (marker.ActiveSelf)
            {
                marker.SetActive(false);
            }

            return;
        }

        marker.Transform.Position = line.GetPosition(touch);
        if (!marker.ActiveSelf)
        {
            marker.SetActive(true);
        }
    }
}
