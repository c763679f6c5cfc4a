
namespace Knack.Desktop.Tests;

/// <summary>
/// The tests that open windows in this process: Raylib keeps one window and its GL context per process,
/// so they share a display and never run at the same time. The tests that start the host as child
/// processes run beside them, each class on a screen of its own (<see cref="OwnDisplayFixture"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
