namespace Knack.Engine.Physics;

/// <summary>An overlap of a trigger with another collider; <see cref="A"/> is the one created first.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B);
