using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Knack.Shell;

/// <summary>
/// Sounds its <see cref="clip"/> when its object's body starts touching something, 3D or 2D, as loud as
/// the two met fast: silent below <see cref="quietSpeed"/> (a body settling or resting), full at
/// <see cref="fullSpeed"/> and above. How many sound at once is the clip's own limit.
/// </summary>
public sealed class ImpactSound : Behaviour, IImpactListener, IImpactListener2D
{
    [SceneField]
    internal AudioClip? clip;

    /// <summary>Relative speed, metres per second, below which a contact makes no sound.</summary>
    [SceneField]
    internal float quietSpeed = 1f;

    /// <summary>Relative speed, metres per second, at which a contact sounds at full loudness.</summary>
    [SceneField]
    internal float fullSpeed = 10f;

    /// <summary>Pan the sound by where the object lies beside the listener.</summary>
    [SceneField]
    internal bool spatial;

    /// <summary>Loudness, 0 to 1, of a contact at <paramref name="speed"/> metres per second.</summary>
    internal float LoudnessAt(float speed) =>
        !(speed >= quietSpeed) ? 0f : Math.Clamp((speed - quietSpeed) / Math.Max(1e-3f, fullSpeed - quietSpeed), 0.15f, 1f);

    void IImpactListener.OnImpact(Collider other, float relativeSpeed) => Sound(relativeSpeed);

    void IImpactListener2D.OnImpact2D(Collider2D other, float relativeSpeed) => Sound(relativeSpeed);

    private void Sound(float speed)
    {
        float loudness = LoudnessAt(speed);
        if (clip is not null && loudness > 0f)
        {
            AudioSource.PlayClip(clip, SceneObject, loudness, spatial: spatial);
        }
    }
}
