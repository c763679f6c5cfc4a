namespace Knack.Engine.Core;

/// <summary>
/// Marks a field whose value a level designer stores with a scene. Builders set such fields by name
/// (<see cref="SceneFields.Set{T}"/>) and copies made by <see cref="SceneObject.Instantiate(SceneObject)"/>
/// carry them over. Private fields may be marked too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
