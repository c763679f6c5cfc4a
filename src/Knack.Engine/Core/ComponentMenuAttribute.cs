namespace Knack.Engine.Core;

/// <summary>Editor menu path under which a component is offered. Metadata only.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ComponentMenuAttribute(string path) : Attribute
{
    /// <summary>The menu path, segments separated by "/".</summary>
    public string Path { get; } = path;
}
