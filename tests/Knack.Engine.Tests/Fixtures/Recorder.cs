/*
 * Turns lifecycle callbacks into text entries, so that tests can compare their order as plain
 * lists. The overrides pass through Write, which looks up the current log at each call.
 */
using Knack.Engine.Core;

namespace Knack.Engine.Tests.Fixtures;

/// <summary>Writes "name:Callback" into the current log for every lifecycle callback it receives.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Off by default, so that lists of expected entries do not grow with the number of frames run.
    /// </summary>
    [SceneField]
    private bool logFrames;

    public bool LogFrames
    {
        get => logFrames;
        set => logFrames = value;
    }

    protected internal override void OnReset() => Write("Reset");

    protected internal override void OnCreate() => Write("Create");

    protected internal override void OnEnable() => Write("Enable");

    protected internal override void OnStart() => Write("Start");

    protected internal override void OnUpdate()
    {
        if (logFrames)
        {
            Write("Update");
        }
    }

    protected internal override void OnFixedUpdate()
    {
        if (logFrames)
        {
            Write("FixedUpdate");
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (logFrames)
        {
            Write("LateUpdate");
        }
    }

    protected internal override void OnDisable() => Write("Disable");

    protected internal override void OnDestroy() => Write("Destroy");

    /// <summary>
    /// An entry goes to whichever log was started last on this thread, and is dropped when there is
    /// none.
    /// </summary>
    protected void Write(string callback) => EventLog.Current?.Add($"{SceneObject.Name}:{callback}");
}
