using Knack.Engine.Core;

namespace Knack.Demos;

/// <summary>
/// Keeps the newest <see cref="kept"/> fired projectiles under every "Projectiles Container" of the
/// scene and removes older ones, so that a long session does not pile up bodies.
/// </summary>
public sealed class ProjectileLimit : Behaviour
{
    /// <summary>The name the shooters give the parent of their fired projectiles.</summary>
    internal const string ContainerName = "Projectiles Container";

    internal int kept = 16;

    private readonly List<Transform> containers = [];
    private bool found;

    protected override void OnLateUpdate()
    {
        // The shooters make their containers before their first frame; look for them once.
        if (!found)
        {
            FindContainers();
        }

        foreach (var container in containers)
        {
            // Destruction takes effect at the end of the frame, so the oldest surplus goes in one go.
            int surplus = container.ChildCount - kept;
            for (int i = 0; i < surplus; i++)
            {
                SceneObject.Destroy(container.GetChild(i).SceneObject);
            }
        }
    }

    private void FindContainers()
    {
        foreach (var root in SceneObject.Scene!.RootObjects)
        {
            if (root.Name == ContainerName)
            {
                containers.Add(root.Transform);
            }
        }

        found = containers.Count > 0;
    }
}
