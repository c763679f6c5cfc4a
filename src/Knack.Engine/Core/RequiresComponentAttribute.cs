namespace Knack.Engine.Core;

/// <summary>
/// Adding a component of the marked type first adds the required type to the same object when it is
/// missing. The rule acts only on add: destroying the required component later is allowed.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type required) : Attribute
{
    /// <summary>The component type that is added first when it is missing.</summary>
    public Type Required { get; } = required;
}
