using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Knack.Levels.Level4;

/// <summary>
/// Shows a ghost cup's ring while the ghost wears the lit look (the hand is over it): the carried
/// cup hides the ghost itself, the ring round its mouth stays in view.
/// </summary>
public sealed class LitPlacement : Behaviour
{
    /// <summary>The band round the ghost's mouth.</summary>
    internal SceneObject ring = null!;

    private MeshRenderer look = null!;

    protected override void OnStart() => look = GetComponent<MeshRenderer>()!;

    // After the hand's trigger callbacks and the level's frame step, which change the look.
    protected override void OnLateUpdate()
    {
        var level = Level4Manager.unit;
        bool lit = level is not null && ReferenceEquals(look.SharedMaterial, level.greenCupMat_Ghost);
        if (ring.ActiveSelf != lit)
        {
            ring.SetActive(lit);
        }
    }
}
