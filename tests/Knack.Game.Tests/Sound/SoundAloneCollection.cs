namespace Knack.Game.Tests.Sound;

/// <summary>
/// Sound tests that play scenes run on their own, after the others: the 3D physics library keeps its
/// pools of contacts and islands in static fields, shared by every world of the process, so a world
/// stepped on another thread at the same time can make an allocation test's frame allocate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundAloneCollection
{
    public const string Name = "Sound, alone";
}
