namespace Knack.Engine.Core;

// Adding and finding the components of an object, its children and its parents.
public sealed partial class SceneObject
{
    /// <summary>Adds a component of type <typeparamref name="T"/> (see <see cref="AddComponent(Type)"/>).</summary>
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component. Required components are added first; a one-per-object type already present is
    /// returned as it is. On a live active object the component gets its creation callbacks at once.
    /// </summary>
    /// <exception cref="MissingObjectException">The object has been destroyed.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="type"/> is not a component type, is abstract, or is
    /// <see cref="Core.Transform"/>.</exception>
    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        }

        var rules = ComponentRules.For(type);
        if (rules.OnePerObject && FindComponent(type) is { } existing)
        {
            return existing;
        }

        foreach (var required in rules.Required)
        {
            if (FindComponent(required) is null)
            {
                AddComponent(required);
            }
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        if (IsLiveAndActive)
        {
            EngineRuntime.Current.ActivateComponent(component);
        }
        else if (component is Behaviour behaviour && (IsTemplate || Scene is { IsBuilding: true }))
        {
            behaviour.OnReset();
        }

        return component;
    }

    /// <summary>
    /// The first component on this object of type <typeparamref name="T"/> (a class, a base class or an
    /// interface) that is not destroyed, or null.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object, and whether there is one.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component on this object of type <typeparamref name="T"/>, in a new list.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to a list.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants, depth
    /// first, pre-order, own components first. Inactive objects are skipped unless asked for.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on this object and its descendants, in the order of
    /// <see cref="GetComponentInChildren{T}"/>, in a new list.
    /// </summary>
    /// <param name="includeInactive">Whether inactive descendants are searched too.</param>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>
    /// Appends every component of type <typeparamref name="T"/> on this object and its descendants to
    /// <paramref name="results"/>; allocates nothing once the list is large enough.
    /// </summary>
    /// <param name="results">The list to append to.</param>
    /// <param name="includeInactive">Whether inactive descendants are searched too.</param>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private Component? FindComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }
}
