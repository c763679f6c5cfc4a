using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Knack.Engine.Core;

/// <summary>
/// A component with an <see cref="Enabled"/> flag and lifecycle callbacks, all on the main thread.
/// <para>
/// Order of a behaviour's life: <see cref="OnReset"/> at each add while a scene is being built;
/// <see cref="OnCreate"/> once, when its object is first active in a live scene, followed at once by
/// <see cref="OnEnable"/> when enabled; <see cref="OnStart"/> in phase 1 of the first frame that begins
/// with it enabled and active; then per frame <see cref="OnFixedUpdate"/> (per physics step),
/// pointer callbacks, <see cref="OnUpdate"/>, its timed sequences, <see cref="OnLateUpdate"/>;
/// <see cref="OnDisable"/> when disabled or deactivated; <see cref="OnDestroy"/> when destroyed, if
/// <see cref="OnCreate"/> ran.
/// </para>
/// Deactivating the object stops the behaviour's timed sequences for good; disabling the behaviour
/// alone does not. While the game is paused (<see cref="Application.Pause"/>) the per-frame callbacks
/// (<see cref="OnStart"/>, <see cref="OnFixedUpdate"/>, pointer callbacks, and the contact and trigger callbacks that the physics
/// listeners take,
/// <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>) and the timed sequences hold, except
/// <see cref="OnStart"/>, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> of behaviours marked
/// <see cref="RunsWhilePausedAttribute"/>.
/// </summary>
public abstract class Behaviour : Component
{
    [SceneField]
    private bool enabled = true;

    private List<Sequence>? sequences;

    /// <summary>Whether the behaviour receives callbacks. Changing it on a live object raises
    /// <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!Exists || !IsCreated)
            {
                return;
            }

            if (value && SceneObject.IsLiveAndActive)
            {
                NotifyEnable();
            }
            else if (!value)
            {
                NotifyDisable();
            }
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in a live scene.</summary>
    public bool IsActiveAndEnabled => enabled && Exists && SceneObject.IsLiveAndActive;

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool EnableNotified { get; private set; }

    internal int ExecutionOrder { get; private set; }

    /// <summary>Called in paused frames too (<see cref="RunsWhilePausedAttribute"/>).</summary>
    internal bool RunsWhilePaused { get; private set; }

    /// <summary>
    /// Starts a timed sequence owned by this behaviour: its first step runs at once, up to its first
    /// <c>yield</c>. <c>yield return Wait.Seconds(s)</c> waits game time; <c>yield return null</c>
    /// waits one frame; yielding another <see cref="Sequence"/> waits for it to finish.
    /// </summary>
    /// <exception cref="InvalidOperationException">The behaviour's object is not active in a live scene.</exception>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!Exists || !SceneObject.IsLiveAndActive)
        {
            throw new InvalidOperationException(
                $"A sequence cannot start on '{OwnerOrNull?.Name ?? "?"}': its object is not active in a live scene.");
        }

        var sequence = new Sequence(this, routine);
        (sequences ??= []).Add(sequence);
        EngineRuntime.Current.Sequences.Start(sequence);
        return sequence;
    }

    /// <summary>Stops one of this behaviour's sequences; stopping a finished one does nothing.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Part of a behaviour's instance API beside StartSequence; static would change how callers write it.")]
    public void StopSequence(Sequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        sequence.Stop();
    }

    /// <summary>Stops every sequence this behaviour runs.</summary>
    public void StopAllSequences()
    {
        if (sequences is null)
        {
            return;
        }

        // Stop() takes each sequence out of the list.
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            sequences[i].Stop();
        }
    }

    /// <summary>Editor reset: called at each add while a scene is being built.</summary>
    protected internal virtual void OnReset()
    {
    }

    /// <summary>Once, when the object is first active in a live scene.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>
    /// Right after <see cref="OnCreate"/> when the behaviour is enabled and its object active, and again at
    /// every later enabling or activation.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first frame callback.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame, phase 5.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Every physics step (0.02 s), before the default worlds step.</summary>
    protected internal virtual void OnFixedUpdate()
    {
    }

    /// <summary>Every frame, phase 8, after sequences, tweens and animators.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>
    /// When the behaviour is disabled, its object (or an ancestor) deactivated, or it is destroyed while
    /// enabled.
    /// </summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, when the behaviour or its object is destroyed, if <see cref="OnCreate"/> ran; after
    /// <see cref="OnDisable"/>.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The pointer was pressed on one of this object's colliders.</summary>
    protected internal virtual void OnPointerDown()
    {
    }

    /// <summary>Every frame after <see cref="OnPointerDown"/> while the pointer stays held.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>The pointer pressed on this object was released, wherever it is now.</summary>
    protected internal virtual void OnPointerUp()
    {
    }

    internal void NotifyCreate(EngineRuntime runtime)
    {
        IsCreated = true;
        ExecutionOrder = ExecutionOrderCache.For(GetType());
        RunsWhilePaused = RunsWhilePausedAttribute.IsOn(GetType());
        runtime.Register(this);
        OnCreate();
    }

    internal void NotifyEnable()
    {
        if (EnableNotified)
        {
            return;
        }

        EnableNotified = true;
        OnEnable();
    }

    internal void NotifyDisable()
    {
        if (!EnableNotified)
        {
            return;
        }

        EnableNotified = false;
        OnDisable();
    }

    internal void ForgetSequence(Sequence sequence) => sequences?.Remove(sequence);
}
