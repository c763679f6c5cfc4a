using Knack.Engine.Core;

namespace Knack.Engine.Tests.Ui;

/// <summary>Runs a test's probe in every <c>OnUpdate</c>.</summary>
public sealed class FrameProbe : Behaviour
{
    public Action? Probe { get; set; }

    protected internal override void OnUpdate() => Probe?.Invoke();
}
