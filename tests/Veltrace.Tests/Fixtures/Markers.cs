using Knack.Engine.Core;

namespace Veltrace.Tests.Fixtures;

/// <summary>A plain behaviour type to list among the persistent components.</summary>
internal class Marker : Behaviour;

/// <summary>Derived from a listed type: not kept by the exact-type rule.</summary>
internal sealed class DerivedMarker : Marker;

/// <summary>Fails its creation when it is made inside a clone copy.</summary>
internal sealed class FailsWhenCloned : Behaviour
{
    protected override void OnCreate()
    {
        if (PredictionSystem.Clone.Flag)
        {
            throw new InvalidOperationException("copy failed");
        }
    }
}
