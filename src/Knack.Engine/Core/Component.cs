namespace Knack.Engine.Core;

/// <summary>
/// Base of everything that sits on a <see cref="Core.SceneObject"/>. Engine components (bodies,
/// colliders, renderers) override the internal engine hooks; game code derives from
/// <see cref="Behaviour"/>.
/// </summary>
/// <remarks>Not thread-safe: use components on the thread that runs their host, where every callback is made.</remarks>
public abstract class Component
{
    private static long nextCreationNumber;
    private SceneObject? owner;

    /// <summary>
    /// Numbers the component in creation order, which orders behaviours within a frame phase. Components are
    /// made by <see cref="Core.SceneObject.AddComponent{T}"/>, not directly.
    /// </summary>
    protected Component()
    {
        CreationNumber = Interlocked.Increment(ref nextCreationNumber);
    }

    /// <summary>The object this component sits on.</summary>
    /// <exception cref="MissingObjectException">The component has been destroyed.</exception>
    public SceneObject SceneObject => Exists ? owner! : throw Missing();

    /// <summary>The transform of the object this component sits on.</summary>
    /// <exception cref="MissingObjectException">The component has been destroyed.</exception>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the object this component sits on.</summary>
    /// <exception cref="MissingObjectException">The component has been destroyed.</exception>
    public string Name => SceneObject.Name;

    /// <summary>The tag of the object this component sits on.</summary>
    /// <exception cref="MissingObjectException">The component has been destroyed.</exception>
    public string Tag => SceneObject.Tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => owner is not null && !IsDestroyed;

    internal long CreationNumber { get; }

    internal bool IsDestroyed { get; set; }

    internal bool IsBeingDestroyed { get; set; }

    /// <summary>Between <see cref="EngineActivate"/> and <see cref="EngineDeactivate"/>.</summary>
    internal bool IsEngineActive { get; set; }

    /// <summary>The owner even after destruction; null only before attachment.</summary>
    internal SceneObject? OwnerOrNull => owner;

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>
    /// The first component of type <typeparamref name="T"/> (a class, a base class or an interface) on the same
    /// object, or null.
    /// </summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the same object or its descendants, as
    /// <see cref="SceneObject.GetComponentInChildren{T}"/> finds it.
    /// </summary>
    /// <param name="includeInactive">Whether inactive descendants are searched too.</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The object's name and the component's type, as "Crate (RigidBody)".</summary>
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>Called when the component starts taking part in the live scene: at each activation.</summary>
    internal virtual void EngineActivate()
    {
    }

    /// <summary>Called when the component stops taking part in the live scene (deactivation, destroy).</summary>
    internal virtual void EngineDeactivate()
    {
    }

    /// <summary>Called once when the component is destroyed, after <see cref="EngineDeactivate"/>.</summary>
    internal virtual void EngineDestroy()
    {
    }

    /// <summary>Called when the component's object moves into another scene while it is live.</summary>
    internal virtual void EngineSceneChanged(Scene from, Scene to)
    {
    }

    /// <summary>
    /// Called on a live component whose scene started or stopped being drawn (see
    /// <see cref="Scene.IsDrawn"/>), and by drawn components when they change scenes.
    /// </summary>
    internal virtual void EngineDrawnChanged()
    {
    }

    /// <summary>Whether the component is live in a scene that is drawn.</summary>
    internal bool IsInDrawnScene => IsEngineActive && OwnerOrNull?.Scene is { IsDrawn: true };

    /// <summary>
    /// Called on the components of a transform that carries physics users when it, an ancestor, or its
    /// place in the hierarchy was written.
    /// </summary>
    internal virtual void EnginePhysicsMoved()
    {
    }

    /// <summary>Called on a fresh copy after its scene fields were copied from <paramref name="source"/>.</summary>
    internal virtual void EngineCopiedFrom(Component source)
    {
    }

    internal MissingObjectException Missing() =>
        new($"The {GetType().Name} of '{owner?.Name ?? "?"}' no longer exists.");
}
