using Knack.Engine.Core;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// Keeps a level's hint line to the moments it helps. With a swing gauge it shows while the gauge
/// panel is up and the needle swings, so it goes with the judged tap and comes back when a retry
/// re-arms the gauge. Without one it shows until the attempt is judged, at the first outcome banner
/// or, where a release ends the attempt, at the first release, and stays hidden after. Never over a
/// banner.
/// </summary>
public sealed class HintLine : Behaviour
{
    /// <summary>The level's outcome banner.</summary>
    internal SceneObject banner = null!;

    /// <summary>The level's swing gauge, or null for a level without one.</summary>
    internal SwingGauge? gauge;

    /// <summary>The first pointer release judges the attempt (a level without a gauge).</summary>
    internal bool judgedOnRelease;

    private UIImage image = null!;
    private bool judged;

    // The banner is hidden by its level in the level's first frame: judging starts after it.
    protected override void OnStart()
    {
        image = SceneObject.GetComponent<UIImage>()!;
        image.Enabled = false;
    }

    protected override void OnLateUpdate() => Show();

    private void Show()
    {
        judged |= banner.ActiveSelf || (judgedOnRelease && Input.PointerReleased);
        bool helps = gauge is null ? !judged : gauge.IndicatorPanel.ActiveInHierarchy && gauge.isArrowMoving;
        image.Enabled = helps && !banner.ActiveSelf;
    }
}
