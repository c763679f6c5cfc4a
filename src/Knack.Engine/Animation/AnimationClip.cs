namespace Knack.Engine.Animation;

/// <summary>
/// Keyframed local poses of transforms under an animated object, one <see cref="TransformCurve"/>
/// per path. A clip lasts <see cref="Length"/> seconds; a looping clip starts over, any other holds
/// its last pose. Clips are immutable and shared by every animator that plays them; write them with
/// <see cref="Create"/>.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, IReadOnlyList<TransformCurve> curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>The keyed transforms, one curve per path.</summary>
    public IReadOnlyList<TransformCurve> Curves { get; }

    /// <summary>Starts writing a clip in code: <c>AnimationClip.Create("Flip").Path("").Euler(0, a).Euler(1, b).Build()</c>.</summary>
    public static ClipBuilder Create(string name) => new(name);

    /// <summary>Clip time in seconds for a state that has played <paramref name="seconds"/>.</summary>
    public float TimeAt(float seconds)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Clamp(seconds, 0f, Length);
        }

        float t = seconds % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>The clip's name.</summary>
    public override string ToString() => Name;
}
