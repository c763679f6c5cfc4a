using Knack.Engine.Core;

namespace Veltrace.Tests.Fixtures;

/// <summary>A behaviour that notes the callbacks it gets and whether it was made inside a clone copy.</summary>
internal sealed class Probe : Behaviour
{
    public bool CreatedWhileCloning { get; private set; }

    public int Destroys { get; private set; }

    protected override void OnCreate() => CreatedWhileCloning = PredictionSystem.Clone.Flag;

    protected override void OnDestroy() => Destroys++;
}
