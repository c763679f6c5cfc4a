using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>Easing curves of tweens: the fraction of the way covered at a fraction of the time.</summary>
public enum Ease
{
    /// <summary>1 - (1 - t)²: fast start, gentle stop. The default.</summary>
    OutQuad,
    /// <summary>t: constant speed.</summary>
    Linear,
    /// <summary>t²: gentle start, fast stop.</summary>
    InQuad,
    /// <summary>2t² up to half way, then 1 - 2(1 - t)²: gentle start and stop.</summary>
    InOutQuad,
    /// <summary>1 - (1 - t)³: faster start and gentler stop than <see cref="OutQuad"/>.</summary>
    OutCubic,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class EaseCurves
{
    /// <summary>The eased fraction for a time fraction <paramref name="t"/>, clamped to [0, 1]; exactly 0
    /// at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Easing.Clamp01(t);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            Ease.OutCubic => 1f - ((1f - t) * (1f - t) * (1f - t)),
            _ => 1f - ((1f - t) * (1f - t)),
        };
    }
}
