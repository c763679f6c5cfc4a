using Knack.Engine.Core;

namespace Knack.Engine.Physics;

/// <summary>Base of the 3D colliders.</summary>
public abstract class Collider : Component
{
    [SceneField]
    private bool enabled = true;

    [SceneField]
    private bool isTrigger;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
