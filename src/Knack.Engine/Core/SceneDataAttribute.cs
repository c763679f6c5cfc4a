namespace Knack.Engine.Core;

/// <summary>
/// Marks a plain data type (a class or struct held in scene fields) that copies duplicate deeply,
/// field by field, instead of sharing the instance.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SceneDataAttribute : Attribute;
