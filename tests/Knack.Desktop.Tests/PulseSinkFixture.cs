
namespace Knack.Desktop.Tests;

/// <summary>The tests' sound server for a test class, stopped when the class is done.</summary>
public sealed class PulseSinkFixture : IDisposable
{
    public PulseSink Sink => PulseSink.Shared;

    public void Dispose() => PulseSink.Shared.Stop();
}
