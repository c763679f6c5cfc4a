namespace Knack.Engine.Core;

/// <summary>
/// Marks a field whose value a level designer stores with a scene: copies made by
/// <see cref="SceneObject.Instantiate(SceneObject)"/> carry it over, and a builder that cannot reach the
/// field may set it by name (<see cref="SceneFields.Set{T}"/>). Private fields may be marked too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
