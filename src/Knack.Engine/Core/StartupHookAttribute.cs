namespace Knack.Engine.Core;

/// <summary>
/// Marks a static method without parameters (private allowed) that runs once at boot, before the
/// objects of the first scene are created. Its type is named in its assembly's
/// <see cref="StartupHookTypesAttribute"/>, where boot looks for hooks.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;
