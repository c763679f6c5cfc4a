using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>Runs the live animators in phase 7b, in the order they came into play.</summary>
public sealed class AnimatorModule : EngineModule
{
    private readonly List<Animator> animators = [];
    private Animator[] snapshot = new Animator[16];

    /// <summary>The live animators, in the order they came into play.</summary>
    public ReadOnlyItems<Animator> Animators => new(animators);

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    /// <summary>
    /// Phase 7b: every live animator advances by the frame's duration, takes its transitions and writes its
    /// pose.
    /// </summary>
    protected internal override void UpdateAnimators()
    {
        // A snapshot, as an animator's pose write cannot change the list but a destroy could.
        int count = animators.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Animator[count * 2];
        }

        animators.CopyTo(snapshot);
        float dt = Runtime.Clock.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            snapshot[i].Evaluate(dt);
        }

        Array.Clear(snapshot, 0, count);
    }
}
