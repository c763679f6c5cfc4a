namespace Knack.Game.Tests;

/// <summary>
/// Tests that nothing else may run beside: they measure the whole process's heap, or switch a global
/// setting of the 2D physics library that every world of the process reads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
