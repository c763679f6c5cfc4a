namespace Knack.Desktop.Tests;

/// <summary>The window tests: they share a display and never run at the same time.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Display";
}
