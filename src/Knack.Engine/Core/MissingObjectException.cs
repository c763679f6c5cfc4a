namespace Knack.Engine.Core;

/// <summary>Raised when code uses a scene object or component that has been destroyed.</summary>
public sealed class MissingObjectException(string message) : Exception(message);
