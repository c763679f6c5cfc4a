namespace Knack.Desktop;

/// <summary>A command line the host cannot run; the message is the one line shown to the user.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
