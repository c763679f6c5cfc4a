namespace Knack.Desktop.Tests;

/// <summary>
/// The tests that play level 4 in this process: the level keeps its cup count and its live manager and
/// pickup in static fields, so two of its games on different threads would share them. They run one
/// class at a time, beside the other tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LevelStaticsCollection
{
    public const string Name = "Level 4 in this process";
}
