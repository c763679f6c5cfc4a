using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Game.Tests.Demos;

/// <summary>
/// Records the world position of a target before every physics step, which is its pose after the
/// step before: entry 0 is the pose the step starts from, entry j the pose after step j.
/// </summary>
internal sealed class StepProbe : Behaviour
{
    public Transform? Target { get; set; }

    public List<Vector3> Poses { get; } = [];

    protected override void OnFixedUpdate()
    {
        if (Target is { Exists: true } target)
        {
            Poses.Add(target.Position);
        }
    }
}
