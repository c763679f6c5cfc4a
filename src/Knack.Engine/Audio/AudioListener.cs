using Knack.Engine.Core;

namespace Knack.Engine.Audio;

/// <summary>
/// The ears of a scene, on its camera as a rule: spatial sounds (<see cref="AudioSource.Spatial"/>) are
/// panned by how far they lie to its right or left. Without a listener every sound sits in the centre;
/// with several, the one enabled last counts.
/// </summary>
[OnePerObject]
public sealed class AudioListener : Behaviour
{
    /// <inheritdoc/>
    protected internal override void OnEnable() => AudioModule.Current?.AddListener(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => AudioModule.Current?.RemoveListener(this);
}
