
namespace Knack.Desktop.Cli;

/// <summary>
/// A command line the host cannot run; the message is the one line shown to the user. Line breaks and
/// other control characters a typed value brings along are shown as '?', so the message stays one line.
/// </summary>
internal sealed class CommandLineException(string message) : Exception(OneLine(message))
{
    private static string OneLine(string message) =>
        string.Create(message.Length, message, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
}
