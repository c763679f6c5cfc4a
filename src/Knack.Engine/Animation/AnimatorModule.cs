using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>Runs the live animators in phase 7b, in the order they came into play.</summary>
public sealed class AnimatorModule : EngineModule
{
    private readonly List<Animator> animators = [];
    private Animator[] snapshot = new Animator[16];

    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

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
