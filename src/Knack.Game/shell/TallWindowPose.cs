using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// Moves a camera pose closer to what it shows when the window is tall. A pose framed for a wide
/// window shows the action as a thin strip across an upright one; from <see cref="WideAspect"/> down
/// to <see cref="TallAspect"/> (width over height) this blends the pose toward a nearer position
/// looking at the action's centre, so that the action fills the width. The pose is set before the level's
/// frame step reads it, and again whenever the window's shape changes.
/// </summary>
[ExecutionOrder(-100)]
public sealed class TallWindowPose : Behaviour
{
    /// <summary>At this shape and wider the pose is the one it was built with.</summary>
    public const float WideAspect = 1.2f;

    /// <summary>At this shape and narrower the pose is at its tall position.</summary>
    public const float TallAspect = 0.6f;

    /// <summary>Where the pose stands in a tall window, world metres.</summary>
    internal Vector3 tallPosition;

    /// <summary>The point the pose looks at in a tall window, world metres.</summary>
    internal Vector3 tallTarget;

    private Vector3 widePosition;
    private Quaternion wideRotation;
    private float aspect = float.NaN;

    protected override void OnCreate()
    {
        widePosition = Transform.Position;
        wideRotation = Transform.Rotation;
        Follow();
    }

    protected override void OnUpdate() => Follow();

    /// <summary>How far toward the tall position a window of this shape puts the pose: 0 wide, 1 tall.</summary>
    internal static float TallnessOf(float widthOverHeight) =>
        Easing.Clamp01((WideAspect - widthOverHeight) / (WideAspect - TallAspect));

    private void Follow()
    {
        float now = Screen.Width / (float)Math.Max(1, Screen.Height);
        if (now == aspect)
        {
            return;
        }

        aspect = now;
        float t = TallnessOf(now);
        if (t <= 0f)
        {
            Transform.SetPositionAndRotation(widePosition, wideRotation);
            return;
        }

        // The wide pose looks along its forward axis; blend its aim, taken as far off as the tall
        // target is from the tall position, toward the tall target.
        float reach = Vector3.Distance(tallPosition, tallTarget);
        var wideTarget = widePosition + (Vector3.Transform(Vector3.UnitZ, wideRotation) * reach);
        var position = Vector3.Lerp(widePosition, tallPosition, t);
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(Vector3.Lerp(wideTarget, tallTarget, t) - position));
    }
}
