namespace Knack.Engine.Core;

/// <summary>
/// Marks a field whose value a level designer stores with a scene: copies made by
/// <see cref="SceneObject.Instantiate(SceneObject)"/> carry it over, and a builder that cannot reach the
/// field may set it by name (<see cref="SceneFields.Set{T}"/>), and a host can read what a scene keeps to
/// use later (<see cref="SceneFields.CollectValues{T}"/>: the pictures a banner may show, readied before
/// they show). Private fields may be marked too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
