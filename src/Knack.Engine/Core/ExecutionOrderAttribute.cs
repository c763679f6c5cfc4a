namespace Knack.Engine.Core;

/// <summary>
/// Orders a behaviour type within every frame phase: lower values are called first; the default is 0.
/// Behaviours of equal order are called in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order value: lower is called first.</summary>
    public int Order { get; } = order;
}
