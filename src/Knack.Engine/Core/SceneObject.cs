using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, one <see cref="Core.Transform"/> and an
/// ordered list of components. Objects made with the constructor go into the scene being built, or
/// else the active scene; <see cref="CreateTemplate"/> makes an object outside any scene.
/// </summary>
/// <remarks>
/// Not thread-safe: make, change and query objects on the thread that runs their host, where every callback is
/// made.
/// </remarks>
public sealed partial class SceneObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The layer that ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private int layer;

    /// <summary>Creates an active root object in the scene being built, or else in the active scene.</summary>
    /// <exception cref="InvalidOperationException">No engine runtime is running, or no scene is loaded.</exception>
    public SceneObject(string name = "New Object")
        : this(name, EngineRuntime.Current.SceneForNewObjects(), isTemplate: false)
    {
        Scene!.AddRoot(this);
    }

    /// <summary>Creates an active object under <paramref name="parent"/>, in the parent's scene.</summary>
    public SceneObject(string name, Transform parent)
        : this(name, parent.SceneObject.Scene, parent.SceneObject.IsTemplate)
    {
        parent.AttachChildUnchecked(Transform);
        activeInHierarchy = parent.SceneObject.activeInHierarchy;
    }

    private SceneObject(string name, Scene? scene, bool isTemplate)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Scene = scene;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    /// <summary>The object's name; <see cref="Find"/> compares it exactly.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag, <see cref="Untagged"/> unless set.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Layer 0..31; layer 2 is skipped by ray casts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer set is not in 0 to 31.</exception>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
    }

    /// <summary>The object's transform, its first component; every object has one.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Made outside any scene: never updated, receives no callbacks, owns no bodies.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag, as <see cref="SetActive"/> last set it.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once the object has been destroyed.</summary>
    public bool Exists => !IsDestroyed;

    /// <summary>The object's components in the order they were added, the transform first.</summary>
    public ReadOnlyItems<Component> Components => new(components);

    internal bool IsDestroyed { get; private set; }

    internal bool IsBeingDestroyed { get; set; }

    /// <summary>Active in the hierarchy of a scene that is loaded and not being built.</summary>
    internal bool IsLiveAndActive => activeInHierarchy && !IsDestroyed && Scene is { IsLive: true };

    /// <summary>Makes an object outside any scene, to be copied with <see cref="Instantiate(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, scene: null, isTemplate: true);

    /// <summary>An object outside any hierarchy, for the copier to wire up.</summary>
    internal static SceneObject CreateDetached(string name, Scene? scene, bool isTemplate) => new(name, scene, isTemplate);

    /// <summary>The first active object with this exact name in the loaded build-list scenes, or null.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.Find(name, tag: null);

    /// <summary>The first active object with this tag in the loaded build-list scenes, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Find(name: null, tag);

    /// <summary>Copies an object and its descendants into the active scene at the original's world pose.</summary>
    public static SceneObject Instantiate(SceneObject original) => ObjectCopier.Instantiate(original, null, null, null);

    /// <summary>Copies an object under <paramref name="parent"/>, keeping the original's local pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        ObjectCopier.Instantiate(original, parent, null, null);

    /// <summary>Copies an object and places the copy at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original)
        where T : Component => ObjectCopier.InstantiateComponent(original);

    /// <summary>Destroys the object and its descendants at the end of the current frame.</summary>
    public static void Destroy(SceneObject obj) => EngineRuntime.Current.QueueDestroy(obj);

    /// <summary>Destroys a single component at the end of the current frame.</summary>
    public static void Destroy(Component component) => EngineRuntime.Current.QueueDestroy(component);

    /// <summary>Destroys the object and its descendants at once.</summary>
    public static void DestroyImmediate(SceneObject obj) => EngineRuntime.Current.DestroyNow(obj);

    /// <summary>Destroys a single component at once.</summary>
    /// <exception cref="InvalidOperationException">The component is a <see cref="Core.Transform"/>.</exception>
    public static void DestroyImmediate(Component component) => EngineRuntime.Current.DestroyNow(component);

    /// <summary>Whether <see cref="Tag"/> is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Objects that become active in a live scene get their
    /// creation and enable callbacks; those that stop get <c>OnDisable</c> and lose their sequences.
    /// </summary>
    /// <exception cref="MissingObjectException">The object has been destroyed.</exception>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value)
        {
            return;
        }

        bool wasActive = activeInHierarchy;
        activeSelf = value;
        bool isActive = activeSelf && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
        if (wasActive == isActive)
        {
            return;
        }

        ApplyActiveInHierarchy(isActive);
    }

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var component in components)
        {
            component.IsDestroyed = true;
        }
    }

    internal void DetachFromHierarchy()
    {
        if (Transform.Parent is { } parent)
        {
            parent.RemoveChild(Transform);
            Transform.ClearParent();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    /// <summary>Moves this object and its descendants into <paramref name="target"/>.</summary>
    internal void MoveSubtreeToScene(Scene target)
    {
        var from = Scene;
        Scene = target;
        bool live = from is { IsLive: true } && activeInHierarchy;
        if (live && from is not null)
        {
            foreach (var component in components)
            {
                if (component.IsEngineActive)
                {
                    component.EngineSceneChanged(from, target);
                }
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveSubtreeToScene(target);
        }
    }

    internal void NotifyDrawnChanged()
    {
        foreach (var component in components)
        {
            if (component.IsEngineActive)
            {
                component.EngineDrawnChanged();
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.NotifyDrawnChanged();
        }
    }

    /// <summary>Gives a copy its scene before activation; used by the copier only.</summary>
    internal void AssignSceneUnchecked(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.AssignSceneUnchecked(scene);
        }
    }

    internal void CopyFlagsFrom(SceneObject source)
    {
        activeSelf = source.activeSelf;
        Tag = source.Tag;
        layer = source.layer;
    }

    internal void RefreshActiveAfterReparent()
    {
        bool isActive = activeSelf && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
        if (isActive != activeInHierarchy)
        {
            ApplyActiveInHierarchy(isActive);
        }
    }

    /// <summary>Recomputes the cached active-in-hierarchy flags of this subtree.</summary>
    internal void RecomputeActive()
    {
        activeInHierarchy = activeSelf && (Transform.Parent?.SceneObject.activeInHierarchy ?? true);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.RecomputeActive();
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new MissingObjectException($"The object '{Name}' no longer exists.");
        }
    }

    private void ApplyActiveInHierarchy(bool isActive)
    {
        RecomputeActive();
        if (!(Scene is { IsLive: true }) || IsDestroyed)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        if (isActive)
        {
            runtime.Activate(this);
        }
        else
        {
            EngineRuntime.Deactivate(this);
        }
    }
}
