using Knack.Engine.Core;

namespace Knack.Levels.Level2;

/// <summary>A guide-object marker with no fields and no behaviour; objects may carry it without effect.</summary>
public sealed class TrajectoryProjection : Behaviour
{
}
