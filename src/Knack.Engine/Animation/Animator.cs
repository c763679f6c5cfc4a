using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects under it. In phase 7b
/// (after <c>OnUpdate</c>, the sequences and the tweens) an enabled animator on an active object
/// advances its current state by the frame's time, takes the first transition whose conditions hold
/// and writes the local poses of its state's clip. A disabled or inactive animator writes nothing and
/// keeps its state, time and parameters; enabling it resumes where it was. Parameters may be set at any
/// time. <see cref="Rebind"/> rewinds to the default state and values and writes the default pose at once.
/// </summary>
[OnePerObject]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<AnimationClip, Transform?[]> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Transform Target, Vector3 Position, Quaternion Rotation, Vector3 Scale)> defaultPose = [];

    [SceneField]
    private AnimatorController? controller;

    private int[]? values;
    private AnimatorState? state;
    private float stateSeconds;
    private bool bound;
    private bool fresh = true;

    /// <summary>The state machine played; assigning one starts it afresh from its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = null;
            state = null;
            bound = false;
            bindings.Clear();
            defaultPose.Clear();
            fresh = true;
        }
    }

    /// <summary>The current state, or null without a controller or states.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            EnsureState();
            return state;
        }
    }

    /// <summary>The name of the current state, or null without one.</summary>
    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds the current state has played, speed included.</summary>
    public float StateTime => stateSeconds;

    /// <summary>How much of the current state's clip has played: 0 at its start, 1 at its end, above 1
    /// when a looping clip has gone round (1 for a state without a clip or of zero length).</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = CurrentState?.Clip;
            return clip is null || clip.Length <= 0f ? 1f : stateSeconds / clip.Length;
        }
    }

    /// <summary>Sets an integer parameter; it is read at the next animator update.</summary>
    /// <exception cref="InvalidOperationException">No controller is set.</exception>
    /// <exception cref="ArgumentException">The controller has no such parameter.</exception>
    public void SetInteger(string name, int value)
    {
        var c = RequireController();
        EnsureValues(c);
        values![c.IndexOfParameter(name, throwIfMissing: true)] = value;
    }

    /// <exception cref="InvalidOperationException">No controller is set.</exception>
    /// <exception cref="ArgumentException">The controller has no such parameter.</exception>
    public int GetInteger(string name)
    {
        var c = RequireController();
        EnsureValues(c);
        return values![c.IndexOfParameter(name, throwIfMissing: true)];
    }

    /// <summary>Whether the current state has this name.</summary>
    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>
    /// Rewinds: the default state from its start, the parameters' default values, and the default pose
    /// (the local poses of the animated transforms as they were when the animator first bound them,
    /// overlaid with the default state's first frame) written at once, enabled or not.
    /// </summary>
    public void Rebind()
    {
        if (controller is null)
        {
            return;
        }

        Bind();
        values = null;
        EnsureValues(controller);
        state = controller.States.Count > 0 ? controller.DefaultState : null;
        stateSeconds = 0f;
        foreach (var (target, position, rotation, scale) in defaultPose)
        {
            if (target.Exists)
            {
                target.LocalPosition = position;
                target.LocalRotation = rotation;
                target.LocalScale = scale;
            }
        }

        WritePose();
        fresh = true;
    }

    /// <summary>Jumps to a state by name, from its start.</summary>
    /// <exception cref="ArgumentException">The controller has no such state.</exception>
    public void Play(string stateName)
    {
        var c = RequireController();
        state = c.FindState(stateName) ?? throw new ArgumentException($"The controller '{c.Name}' has no state '{stateName}'.", nameof(stateName));
        stateSeconds = 0f;
        fresh = true;
    }

    internal override void EngineActivate()
    {
        if (EngineRuntime.Current.GetModule<AnimatorModule>() is { } module)
        {
            module.Add(this);
        }
    }

    internal override void EngineDeactivate() => EngineRuntime.Current.GetModule<AnimatorModule>()?.Remove(this);

    /// <summary>
    /// Finds the transforms the controller's clips animate and keeps their poses as the default pose that a
    /// rewind writes back.
    /// </summary>
    protected internal override void OnCreate() => Bind();

    /// <summary>Phase 7b: advance, transition, write the pose.</summary>
    internal void Evaluate(float dt)
    {
        if (controller is null || !IsActiveAndEnabled)
        {
            return;
        }

        Bind();
        EnsureState();
        if (state is null)
        {
            return;
        }

        // A state entered by a rewind or a jump shows its first frame before it starts moving.
        if (!fresh)
        {
            stateSeconds += dt * state.Speed;
        }

        fresh = false;
        if (NextTransition() is { } transition)
        {
            state = transition.To;
            stateSeconds = 0f;
        }

        WritePose();
    }

    private AnimatorTransition? NextTransition()
    {
        var transitions = controller!.Transitions;
        float normalized = NormalizedTime;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            bool applies = t.From is null ? !ReferenceEquals(t.To, state) : ReferenceEquals(t.From, state);
            if (applies && t.Holds(values!, normalized))
            {
                return t;
            }
        }

        return null;
    }

    private void WritePose()
    {
        if (state?.Clip is not { } clip || BindingsFor(clip) is not { } targets)
        {
            return;
        }

        float time = clip.TimeAt(stateSeconds);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            // A transform taken out from under the animator (a bottle let go) is no longer animated.
            if (targets[i] is { Exists: true } target && target.IsChildOf(Transform))
            {
                curves[i].Apply(target, time);
            }
        }
    }

    /// <summary>Binds every clip of the controller, capturing the default pose of what they animate.</summary>
    private void Bind()
    {
        if (bound || controller is null || !Exists)
        {
            return;
        }

        bound = true;
        foreach (var s in controller.States)
        {
            if (s.Clip is { } clip)
            {
                BindingsFor(clip);
            }
        }
    }

    private Transform?[]? BindingsFor(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var targets))
        {
            return targets;
        }

        if (!Exists)
        {
            return null;
        }

        targets = new Transform?[clip.Curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = Resolve(clip.Curves[i].Path);
            targets[i] = t;
            if (t is not null && !defaultPose.Exists(p => ReferenceEquals(p.Target, t)))
            {
                defaultPose.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
            }
        }

        bindings[clip] = targets;
        return targets;
    }

    private Transform? Resolve(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0)
        {
            return t;
        }

        foreach (string part in path.Split('/'))
        {
            t = t?.Find(part);
        }

        return t;
    }

    private void EnsureState()
    {
        if (controller is null)
        {
            return;
        }

        EnsureValues(controller);
        if (state is null && controller.States.Count > 0)
        {
            state = controller.DefaultState;
            stateSeconds = 0f;
            fresh = true;
        }
    }

    private void EnsureValues(AnimatorController c)
    {
        if (values is not null && values.Length == c.Parameters.Count)
        {
            return;
        }

        var old = values;
        values = new int[c.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = old is not null && i < old.Length ? old[i] : c.Parameters[i].DefaultValue;
        }
    }

    private AnimatorController RequireController() =>
        controller ?? throw new InvalidOperationException($"The animator of '{OwnerOrNull?.Name ?? "?"}' has no controller.");
}
