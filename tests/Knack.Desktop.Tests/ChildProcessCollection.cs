namespace Knack.Desktop.Tests;

/// <summary>
/// Tests that start the desktop host as a child process. They run after every in-process window
/// (<see cref="WindowsFirstOrderer"/>): an in-process window opened after child processes had run
/// crashed the test host now and then under a virtual screen.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Child processes";
}
