namespace Knack.Engine.Hosting;

/// <summary>A replay file that cannot be played: malformed, cut short or of another format version.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
