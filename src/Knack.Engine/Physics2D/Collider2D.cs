using Knack.Engine.Core;

namespace Knack.Engine.Physics2D;

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Component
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
