using Knack.Desktop.Session;

namespace Knack.Desktop.Tests;

/// <summary>
/// Runs an in-process desktop host to its end. What the host prints to the error stream is kept as
/// well as shown, so that a run that ends early says why in the failure message.
/// </summary>
internal static class HostRun
{
    /// <summary>Runs <paramref name="host"/> and asserts that it ended with exit code 0.</summary>
    public static void Succeeds(DesktopHost host) => AssertSucceeded(Run(host));

    /// <summary>Asserts that a finished <see cref="Run"/> ended with exit code 0; says what the host printed otherwise.</summary>
    public static void AssertSucceeded((int ExitCode, string Errors) run) =>
        Assert.True(run.ExitCode == 0, $"the host ended with exit code {run.ExitCode}: {(run.Errors.Length > 0 ? run.Errors.Trim() : "it printed no error")}");

    /// <summary>Runs <paramref name="host"/>; returns its exit code and what it printed to the error stream.</summary>
    public static (int ExitCode, string Errors) Run(DesktopHost host)
    {
        var original = Console.Error;
        var kept = new StringWriter();
        Console.SetError(new Tee(original, kept));
        try
        {
            return (host.Run(), kept.ToString());
        }
        finally
        {
            Console.SetError(original);
        }
    }

    private sealed class Tee(TextWriter shown, TextWriter kept) : TextWriter
    {
        public override System.Text.Encoding Encoding => shown.Encoding;

        public override void Write(char value)
        {
            shown.Write(value);
            kept.Write(value);
        }

        public override void Write(string? value)
        {
            shown.Write(value);
            kept.Write(value);
        }

        public override void WriteLine(string? value)
        {
            shown.WriteLine(value);
            kept.WriteLine(value);
        }

        public override void Flush() => shown.Flush();
    }
}
