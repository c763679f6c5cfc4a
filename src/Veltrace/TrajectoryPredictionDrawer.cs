using Knack.Engine.Core;
using Knack.Engine.Rendering;

namespace Veltrace;

/// <summary>
/// Draws the predicted path of the <see cref="PredictionObject"/> on its own scene object: before its
/// first frame it asks for a recording of that object and, after every prediction pass, copies the
/// recorded positions into its line (world space, one point per physics step, point 0 being the pose
/// after the first step). Redrawing does not depend on visibility, so a hidden line stays current.
/// <see cref="ShowAll"/> and <see cref="HideAll"/> switch the lines of every live drawer at once.
/// <para>
/// A copy made inside a prediction clone marks itself <see cref="IsClone"/> and never records or
/// subscribes; its destruction does nothing. A drawer without a line does nothing at all.
/// </para>
/// </summary>
[RequiresComponent(typeof(PredictionObject))]
[ComponentMenu(PredictionSystem.Path + "Utility/Trajectory Prediction Drawer")]
public class TrajectoryPredictionDrawer : Behaviour
{
    [SceneField]
    private LineRenderer? line;

    private PredictionTimeline? timeline;

    // The handlers as subscribed, so that unsubscribing hands back equal delegates without allocating.
    private SimualateDelegate? simulateHandler;
    private Action? showHandler;
    private Action? hideHandler;

    /// <summary>
    /// Raised by <see cref="ShowAll"/>; every live drawer's <see cref="Show"/> is subscribed. Subscribing
    /// and unsubscribing are safe against concurrent callers; each run of the engine starts with none.
    /// </summary>
    public static event Action? OnShowAll
    {
        add => AtomicEvent.Add(ref PredictionState.Current.OnShowAll, value);
        remove => AtomicEvent.Remove(ref PredictionState.Current.OnShowAll, value);
    }

    /// <summary>Raised by <see cref="HideAll"/>; every live drawer's <see cref="Hide"/> is subscribed.</summary>
    public static event Action? OnHideAll
    {
        add => AtomicEvent.Add(ref PredictionState.Current.OnHideAll, value);
        remove => AtomicEvent.Remove(ref PredictionState.Current.OnHideAll, value);
    }

    /// <summary>The prediction object whose path is drawn; absent on a drawer made inside a clone.</summary>
    public PredictionObject? Target { get; protected set; }

    /// <summary>True when this drawer was created as part of a prediction clone.</summary>
    public bool IsClone { get; protected set; }

    /// <summary>Whether the line is drawn: its enabled flag. False, and unchangeable, without a line.</summary>
    public bool Visibile
    {
        get => line is not null && line.Enabled;
        set
        {
            if (line is not null)
            {
                line.Enabled = value;
            }
        }
    }

    /// <summary>The line the path is drawn into; a scene sets it before the drawer's first frame.</summary>
    public LineRenderer? Line
    {
        get => line;
        set => line = value;
    }

    /// <summary>Shows every live drawer's line; does nothing when there is none.</summary>
    public static void ShowAll() => Volatile.Read(ref PredictionState.Current.OnShowAll)?.Invoke();

    /// <summary>Hides every live drawer's line; does nothing when there is none.</summary>
    public static void HideAll() => Volatile.Read(ref PredictionState.Current.OnHideAll)?.Invoke();

    /// <summary>Shows the line: sets <see cref="Visibile"/>. Does nothing without a line.</summary>
    public void Show() => Visibile = true;

    /// <summary>Hides the line: clears <see cref="Visibile"/>. The line is still redrawn by every pass.</summary>
    public void Hide() => Visibile = false;

    /// <summary>
    /// Marks the drawer a clone while the copier is at work; otherwise takes the prediction object on its
    /// object as <see cref="Target"/>.
    /// </summary>
    protected override void OnCreate()
    {
        IsClone = PredictionSystem.Clone.Flag;
        if (!IsClone)
        {
            Target = GetComponent<PredictionObject>();
        }
    }

    /// <summary>
    /// Switches the line to world space, asks for a recording of <see cref="Target"/>, and subscribes to
    /// <see cref="PredictionSystem.OnSimulate"/>, <see cref="OnShowAll"/> and <see cref="OnHideAll"/>.
    /// A clone, or a drawer without a line or a target, does nothing.
    /// </summary>
    protected override void OnStart()
    {
        if (IsClone || line is null || Target is null)
        {
            return;
        }

        line.UseWorldSpace = true;
        timeline = PredictionSystem.Record.Objects.Add(Target);
        simulateHandler = PredictionSimulateCallback;
        showHandler = Show;
        hideHandler = Hide;
        PredictionSystem.OnSimulate += simulateHandler;
        OnShowAll += showHandler;
        OnHideAll += hideHandler;
    }

    /// <summary>
    /// Ends the recording and the three subscriptions made before the first frame, if they were made.
    /// </summary>
    protected override void OnDestroy()
    {
        // Only a drawer that reached its first frame holds a recording and subscriptions.
        if (IsClone || timeline is null)
        {
            return;
        }

        PredictionSystem.Record.Objects.Remove(timeline);
        PredictionSystem.OnSimulate -= simulateHandler;
        OnShowAll -= showHandler;
        OnHideAll -= hideHandler;
    }

    /// <summary>Copies the timeline's positions into the line; the point count comes from the timeline.</summary>
    private void PredictionSimulateCallback(int iterations)
    {
        if (line is null || timeline is null)
        {
            return;
        }

        int count = timeline.Count;
        line.PositionCount = count;
        for (int i = 0; i < count; i++)
        {
            line.SetPosition(i, timeline[i].Position);
        }
    }
}
