using Knack.Engine.Core;

namespace Knack.Levels.Level3;

/// <summary>
/// A bottle a failed hand has let go. It falls and rolls under physics like any other; once it has
/// left the table (its centre below the table top: on the floor, or falling past it) for a few
/// seconds, it is removed, so that a long run of misses leaves no growing heap of bottles behind.
/// A bottle that stays on the table is kept.
/// </summary>
public sealed class LooseBottle : Behaviour
{
    /// <summary>How long a bottle may lie off the table before it goes, seconds.</summary>
    public const float SecondsOffTheTable = 3f;

    private float offTheTable;

    protected override void OnUpdate()
    {
        if (Transform.Position.Y >= Level3Scene.TableTop)
        {
            offTheTable = 0f;
            return;
        }

        offTheTable += Time.DeltaTime;
        if (offTheTable >= SecondsOffTheTable)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
