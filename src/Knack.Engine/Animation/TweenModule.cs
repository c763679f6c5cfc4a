using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>Runs the tweens in phase 7a, in the order they were made.</summary>
public sealed class TweenModule : EngineModule
{
    private readonly List<Tween> running = [];
    private readonly List<Tween> added = [];
    private bool stepping;

    /// <summary>Tweens still running.</summary>
    public int Count => running.Count + added.Count;

    internal void Add(Tween tween)
    {
        if (stepping)
        {
            // A tween made by a completion callback starts in the next frame's pass.
            added.Add(tween);
        }
        else
        {
            running.Add(tween);
        }
    }

    internal void KillAll(Transform transform)
    {
        foreach (var tween in running)
        {
            if (ReferenceEquals(tween.Target, transform))
            {
                tween.Kill();
            }
        }

        foreach (var tween in added)
        {
            if (ReferenceEquals(tween.Target, transform))
            {
                tween.Kill();
            }
        }
    }

    /// <summary>
    /// Phase 7a: every running tween samples at the current game time; finished tweens and those whose object
    /// went away are dropped.
    /// </summary>
    protected internal override void UpdateTweens()
    {
        double now = Runtime.Clock.GameTime;
        stepping = true;
        int kept = 0, i = 0;
        try
        {
            for (; i < running.Count; i++)
            {
                var tween = running[i];
                if (tween.Step(now))
                {
                    running[kept++] = tween;
                }
            }
        }
        finally
        {
            // When a completion callback throws, the tweens after it keep running.
            for (int j = i + 1; j < running.Count; j++)
            {
                running[kept++] = running[j];
            }

            running.RemoveRange(kept, running.Count - kept);
            stepping = false;
            running.AddRange(added);
            added.Clear();
        }
    }
}
