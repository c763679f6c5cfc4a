using Knack.Engine.Audio;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The timing gauge of levels 1 and 3: a needle that swings across a 160-degree arc, -80 to +80
/// degrees and back, one sweep per second. A press while it swings with the needle strictly inside
/// the 40-degree centre window succeeds. Each level controller owns one and calls
/// <see cref="Advance"/> and then <see cref="Judge"/> in its frame step; it starts and stops the swing
/// through <see cref="isArrowMoving"/> and shows the panel by activating <see cref="IndicatorPanel"/>.
/// </summary>
[SceneData]
public sealed class SwingGauge
{
    /// <summary>Half the width of the centre window, in degrees.</summary>
    public const float WindowHalfWidth = 20f;

    /// <summary>Width of the arc, in degrees.</summary>
    public const float Sweep = 160f;

    /// <summary>Needle angle at phase 0, in degrees.</summary>
    public const float StartAngle = -80f;

    /// <summary>The panel that frames the gauge; shown and hidden as a whole.</summary>
    internal SceneObject IndicatorPanel;

    /// <summary>The needle; only its rotation about the world z axis is driven.</summary>
    internal SceneObject Arrow;

    /// <summary>The gauge swings only while this is set.</summary>
    internal bool isArrowMoving;

    /// <summary>Phase of the swing: nominally 0 to 1, never clamped.</summary>
    internal float timeM;

    /// <summary>Direction of travel, +1 or -1; the owner sets it to 1 when it is created.</summary>
    internal float doneTime;

    /// <summary>The needle angle last computed, in degrees.</summary>
    internal float ArrowAngle;

    public SwingGauge(SceneObject indicatorPanel, SceneObject arrow)
    {
        IndicatorPanel = indicatorPanel ?? throw new ArgumentNullException(nameof(indicatorPanel));
        Arrow = arrow ?? throw new ArgumentNullException(nameof(arrow));
    }

    /// <summary>
    /// One frame of swing, <paramref name="dt"/> seconds, while <see cref="isArrowMoving"/> is set.
    /// The direction turns once the phase reaches an end and stays turned while the phase is beyond
    /// it, so a long frame never throws the needle off the arc for good.
    /// </summary>
    public void Advance(float dt)
    {
        if (!isArrowMoving)
        {
            return;
        }

        timeM += dt * doneTime;
        float direction = doneTime;
        if (timeM >= 1f)
        {
            doneTime = -1f;
        }

        if (timeM <= 0f)
        {
            doneTime = 1f;
        }

        // The needle ticks as it turns at an end of the arc; a hidden gauge makes no sound.
        if (doneTime != direction)
        {
            AudioSource.PlayClip(Sounds.GaugeTick, Arrow);
        }

        ArrowAngle = (timeM * Sweep) + StartAngle;
        Arrow.Transform.Rotation = Rotations.FromEuler(0f, 0f, ArrowAngle);
    }

    /// <summary>
    /// Judges a press against this frame's needle angle: a success only while the gauge swings and
    /// the needle is strictly inside the window.
    /// </summary>
    public bool Judge() => isArrowMoving && ArrowAngle < WindowHalfWidth && ArrowAngle > -WindowHalfWidth;
}
