namespace Knack.Engine.Core;

/// <summary>
/// Marks a static method without parameters (private allowed) that runs once at boot, before the
/// objects of the first scene are created.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute : Attribute;
