namespace Knack.Engine.Core;

/// <summary>Raised when a scene builder sets up something that cannot exist, such as a misspelt field.</summary>
public sealed class SceneBuildException(string message) : Exception(message);
