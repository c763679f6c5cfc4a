namespace Knack.Engine.Core;

/// <summary>
/// A component type an object may hold only once: a second add returns the existing component.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerObjectAttribute : Attribute;
