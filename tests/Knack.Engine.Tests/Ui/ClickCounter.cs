using Knack.Engine.Core;

namespace Knack.Engine.Tests.Ui;

/// <summary>Counts clicks bound to it and the pointer presses, held frames and releases its own frame step saw.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Clicks { get; private set; }

    public int PressesSeen { get; private set; }

    public int ReleasesSeen { get; private set; }

    public int HeldFramesSeen { get; private set; }

    public void Count() => Clicks++;

    protected internal override void OnUpdate()
    {
        PressesSeen += Input.PointerPressed ? 1 : 0;
        ReleasesSeen += Input.PointerReleased ? 1 : 0;
        HeldFramesSeen += Input.PointerHeld ? 1 : 0;
    }
}
