/*
 * Copies an object hierarchy in two passes, then places it. CloneObject builds the objects and
 * fresh components and records each original with its copy in a map. CopyDetached then fills the
 * scene fields through Remap, which needs the complete map to redirect references to objects
 * anywhere in the hierarchy. Place attaches the copy to its parent or scene and activates it last,
 * so callbacks find fields and pose already set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Knack.Engine.Core;

/// <summary>
/// Makes copies of object hierarchies: names, flags, local poses, and components with their scene
/// fields. References into the copied hierarchy are pointed at their copies; others are kept.
/// </summary>
internal static class ObjectCopier
{
    private const string CloneSuffix = " (Clone)";

    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var copy = CopyDetached(original, parent, out _);
        Place(copy, original, parent, position, rotation);
        return copy;
    }

    /// <summary>
    /// Copies the whole object that carries the component, then looks up the component's
    /// counterpart in the map.
    /// </summary>
    public static T InstantiateComponent<T>(T original)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = CopyDetached(original.SceneObject, null, out var map);
        Place(copy, original.SceneObject, null, null, null);
        return (T)map[original];
    }

    /// <summary>Builds the copy outside any hierarchy, with no callbacks yet.</summary>
    private static SceneObject CopyDetached(SceneObject original, Transform? parent, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        // A copy under a template becomes a template itself and belongs to no scene; otherwise it
        // takes the parent's scene, or the scene for new objects.
        bool template = parent?.SceneObject.IsTemplate ?? false;
        var scene = template ? null : parent?.SceneObject.Scene ?? EngineRuntime.Current.SceneForNewObjects();

        // Keyed by identity, so that two data objects that compare equal still get a copy each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CloneObject(original, scene, template, map, pairs);
        foreach (var (source, target) in pairs)
        {
            foreach (var field in SceneFields.For(source.GetType()))
            {
                field.SetValue(target, Remap(field.GetValue(source), map));
            }

            target.EngineCopiedFrom(source);
        }

        // Only the top object is renamed: 'Enemy' gives 'Enemy (Clone)', and its children keep
        // their names.
        copy.Name = original.Name + CloneSuffix;
        return copy;
    }

    private static void Place(SceneObject copy, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent is not null)
        {
            parent.AttachChildUnchecked(copy.Transform);
        }
        else
        {
            copy.Scene?.AddRoot(copy);
            // Without a parent, local pose is world pose. An original at local (1, 0, 0) under an
            // unrotated, unscaled parent at (5, 0, 0) gives a root at (6, 0, 0).
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
        }

        if (position is { } p)
        {
            copy.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            copy.Transform.Rotation = r;
        }

        copy.RecomputeActive();
        if (copy.IsLiveAndActive)
        {
            EngineRuntime.Current.Activate(copy);
        }
    }

    private static SceneObject CloneObject(
        SceneObject source, Scene? scene, bool template, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDetached(source.Name, scene, template);
        copy.CopyFlagsFrom(source);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // The new object already has a Transform, mapped above. Destroyed components get no
            // map entry, so references to them are kept unchanged.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor on the component type.
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AttachComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneObject(child.SceneObject, scene, template, map, pairs);
            copy.Transform.AttachChildUnchecked(childCopy.Transform);
        }

        return copy;
    }

    /// <summary>
    /// Lists and arrays are copied on each visit and not entered in the map, so two fields sharing
    /// one list end up with separate lists. Types with no case here are returned as they are,
    /// shared with the original.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                var arrayCopy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                }

                return arrayCopy;
            case Delegate action:
                return RemapDelegate(action, map);
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var listCopy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                listCopy.Add(Remap(item, map));
            }

            return listCopy;
        }

        if (type.IsDefined(typeof(SceneDataAttribute), inherit: false))
        {
            if (!type.IsValueType && map.TryGetValue(value, out var done))
            {
                return done;
            }

            // Runs no constructor, so the type needs no parameterless one; the loop below sets the
            // instance fields.
            var dataCopy = RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType)
            {
                // Recorded before its fields are copied, so that data objects referring to each
                // other in a circle end the recursion.
                map[value] = dataCopy;
            }

            // Walks the base types because GetFields leaves out a base type's private fields.
            for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
            {
                foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    field.SetValue(dataCopy, Remap(field.GetValue(value), map));
                }
            }

            return dataCopy;
        }

        return value;
    }

    private static Delegate? RemapDelegate(Delegate action, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var single in action.GetInvocationList())
        {
            // Handlers are rebound one by one: a method on a copied object is bound to the copy,
            // while static methods and outside targets stay.
            var remapped = single.Target is { } target && map.TryGetValue(target, out var newTarget)
                ? Delegate.CreateDelegate(single.GetType(), newTarget, single.Method)
                : single;
            result = Delegate.Combine(result, remapped);
        }

        return result;
    }
}
