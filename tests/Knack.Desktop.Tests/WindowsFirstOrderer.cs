/*
 * Ranks xUnit test collections by display name, with the display collection at 0, the
 * child-process collection at 2 and others between.
 */
using Xunit.Abstractions;

namespace Knack.Desktop.Tests;

/// <summary>Runs the in-process window tests first and the child-process tests last.</summary>
public sealed class WindowsFirstOrderer : ITestCollectionOrderer
{
    /// <summary>
    /// Ordinal names break ties, so the order within a rank is repeatable.
    /// </summary>
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(ITestCollection collection) => collection.DisplayName switch
    {
        DisplayCollection.Name => 0,
        ChildProcessCollection.Name => 2,
        _ => 1,
    };
}
