using System.Numerics;

namespace Veltrace;

/// <summary>
/// The recorded poses of one object, one per physics step of the last prediction pass it took part
/// in. Shared by reference between the registry that refills it and the caller that reads it.
/// </summary>
public class PredictionTimeline : List<PredictionCoordinate>
{
    /// <summary>Appends the pose made of <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public virtual void Add(Vector3 position, Quaternion rotation) => Add(new PredictionCoordinate(position, rotation));
}
