namespace Knack.Engine.Tests.Physics;

/// <summary>Tests that must not run beside others: they run after the parallel ones, one at a time.</summary>
[CollectionDefinition(QuietStepTests.Alone, DisableParallelization = true)]
public sealed class QuietStepCollection
{
}
