namespace Knack.Engine.Core;

/// <summary>The frame: the installed loop of phases and what each default phase does.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>Phases that a paused frame runs: what the pause menu needs to be seen and worked.</summary>
    private static readonly HashSet<Type> PausedPhases =
    [
        typeof(FramePhases.Start), typeof(FramePhases.InputSnapshot), typeof(FramePhases.Pointer),
        typeof(FramePhases.UiButtons), typeof(FramePhases.Update), typeof(FramePhases.LateUpdate),
        typeof(FramePhases.Draw), typeof(FramePhases.EndOfFrame),
    ];

    /// <summary>The frame being run holds the game: it was begun while <see cref="IsPaused"/> was set.</summary>
    private bool framePaused;

    /// <summary>
    /// Runs one frame of <paramref name="duration"/> seconds (cut to 1/3 s; negative or NaN counts as 0)
    /// through the installed loop. While the game is paused the frame only takes the input, works the
    /// UI buttons, calls the behaviours marked <see cref="RunsWhilePausedAttribute"/>, draws and ends the
    /// frame (destroys, scene loads); its duration is not game time.
    /// </summary>
    public void RunFrame(double duration)
    {
        MakeCurrent();
        if (pendingLoop is not null)
        {
            loop = pendingLoop;
            pendingLoop = null;
        }

        framePaused = IsPaused;
        if (framePaused)
        {
            Clock.HoldFrame();
        }
        else
        {
            Clock.BeginFrame(duration);
        }

        foreach (var phase in loop)
        {
            if (!framePaused || PausedPhases.Contains(phase.Type))
            {
                RunPhase(phase);
            }
        }
    }

    /// <summary>
    /// A loop still waiting to be installed is preferred, so two read-change-install rounds in one
    /// frame build on each other instead of the second dropping the first.
    /// </summary>
    internal List<LoopPhase> GetLoop() => [.. (pendingLoop ?? loop).Select(p => p.Clone())];

    internal void SetLoop(IReadOnlyList<LoopPhase> phases)
    {
        ArgumentNullException.ThrowIfNull(phases);
        pendingLoop = [.. phases.Select(p => p.Clone())];
    }

    private List<LoopPhase> CreateDefaultLoop() =>
    [
        new(typeof(FramePhases.Start), RunStarts),
        new(typeof(FramePhases.InputSnapshot), TakeInputSnapshot),
        new(typeof(FramePhases.FixedStep), null,
        [
            new(typeof(FramePhases.FixedUpdate), RunFixedUpdates),
            new(typeof(FramePhases.PhysicsStep), StepDefaultWorlds),
        ]),
        new(typeof(FramePhases.Pointer), null,
        [
            new(typeof(FramePhases.PointerColliders), UpdatePointerOnColliders),
            new(typeof(FramePhases.UiButtons), UpdateUi),
        ]),
        new(typeof(FramePhases.Update), RunUpdates),
        new(typeof(FramePhases.Sequences), Sequences.ResumeDue),
        new(typeof(FramePhases.Animation), null,
        [
            new(typeof(FramePhases.Tweens), UpdateTweens),
            new(typeof(FramePhases.Animators), UpdateAnimators),
        ]),
        new(typeof(FramePhases.LateUpdate), RunLateUpdates),
        new(typeof(FramePhases.Draw), RunDraw),
        new(typeof(FramePhases.EndOfFrame), EndOfFrame),
    ];

    private void RunPhase(LoopPhase phase)
    {
        phase.Update?.Invoke();
        if (phase.SubPhases.Count == 0)
        {
            return;
        }

        int repeat = phase.Type == typeof(FramePhases.FixedStep) ? Clock.TakeFixedSteps() : 1;
        for (int r = 0; r < repeat; r++)
        {
            foreach (var sub in phase.SubPhases)
            {
                if (!framePaused || PausedPhases.Contains(sub.Type))
                {
                    RunPhase(sub);
                }
            }
        }
    }

    private void TakeSnapshot()
    {
        int count = behaviours.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Behaviour[count * 2];
        }

        behaviours.CopyTo(snapshot);

        // What lies past the count is from an earlier, longer snapshot: let it go, or a finished
        // scene's behaviours (and through them the whole scene) stay reachable.
        if (snapshotCount > count)
        {
            // With 8 behaviours last time and 5 now, slots 5 to 7 are cleared.
            Array.Clear(snapshot, count, snapshotCount - count);
        }

        snapshotCount = count;
    }

    private void RunStarts()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (!b.IsStarted && b.IsActiveAndEnabled && (!framePaused || b.RunsWhilePaused))
            {
                b.IsStarted = true;
                b.OnStart();
            }
        }
    }

    private void RunFixedUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            // Checked just before each call, since an earlier callback in the pass may have
            // disabled, deactivated or destroyed this behaviour. One created after this frame's
            // start phase is not started yet and waits for the next one.
            if (b.IsStarted && b.IsActiveAndEnabled)
            {
                b.OnFixedUpdate();
            }
        }
    }

    private void RunUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (b.IsStarted && b.IsActiveAndEnabled && (!framePaused || b.RunsWhilePaused))
            {
                b.OnUpdate();
            }
        }
    }

    private void RunLateUpdates()
    {
        TakeSnapshot();
        for (int i = 0; i < snapshotCount; i++)
        {
            var b = snapshot[i];
            if (b.IsStarted && b.IsActiveAndEnabled && (!framePaused || b.RunsWhilePaused))
            {
                b.OnLateUpdate();
            }
        }
    }

    /// <summary>
    /// Phase 2: the input snapshot. A press that a module claims (a UI button under it), or one that
    /// comes within <see cref="PointerSettleSeconds"/> of a scene replacement, is kept from the scene
    /// with the rest of its gesture: the second click of a double click on a button that changes the
    /// scene must not act in the scene it brought.
    /// </summary>
    private void TakeInputSnapshot()
    {
        Input.Snapshot();
        if (!Input.PointerPressed)
        {
            return;
        }

        bool claimed = Clock.GameTime - sceneReplacedAt < PointerSettleSeconds;
        foreach (var module in modules)
        {
            claimed |= module.ClaimsPointerPress(Input.PointerPosition);
        }

        if (claimed)
        {
            Input.WithholdPress();
        }
    }

    private void StepDefaultWorlds()
    {
        foreach (var module in modules)
        {
            module.StepDefaultWorlds(FrameClock.FixedStep);
        }
    }

    private void UpdatePointerOnColliders()
    {
        foreach (var module in modules)
        {
            module.UpdatePointerOnColliders();
        }
    }

    private void UpdateUi()
    {
        foreach (var module in modules)
        {
            module.UpdateUi();
        }
    }

    private void UpdateTweens()
    {
        foreach (var module in modules)
        {
            module.UpdateTweens();
        }
    }

    private void UpdateAnimators()
    {
        foreach (var module in modules)
        {
            module.UpdateAnimators();
        }
    }

    private void RunDraw() => Draw?.Invoke();

    private void EndOfFrame()
    {
        CarryOutDestroys();
        if (pendingLoad is { } load && Clock.FrameCount >= load.DueFrame)
        {
            pendingLoad = null;
            CarryOutLoad(load.Index);

            // A press that begins as the new scene comes is the scene change's, not the new scene's.
            sceneReplacedAt = Clock.GameTime;
            load.Handle.Complete();

            // Destroys asked for by the new scene's OnCreate or OnEnable belong to this end of frame too.
            CarryOutDestroys();
        }
    }
}
