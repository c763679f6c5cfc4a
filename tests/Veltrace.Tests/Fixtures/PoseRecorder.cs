using System.Numerics;
using Knack.Engine.Core;

namespace Veltrace.Tests.Fixtures;

/// <summary>Notes the poses of the watched transforms before every physics step: entry j is the pose after j steps.</summary>
internal sealed class PoseRecorder : Behaviour
{
    public List<Transform> Watched { get; } = [];

    public List<(Vector3 Position, Quaternion Rotation)[]> Steps { get; } = [];

    protected override void OnFixedUpdate()
    {
        var poses = new (Vector3, Quaternion)[Watched.Count];
        for (int i = 0; i < Watched.Count; i++)
        {
            poses[i] = (Watched[i].Position, Watched[i].Rotation);
        }

        Steps.Add(poses);
    }
}
