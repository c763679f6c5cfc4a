
namespace Knack.Desktop.Session;

/// <summary>
/// Decides how much game time each window frame advances: a fixed step when one is set (pictures and
/// counted runs come out the same on any machine), otherwise the real time since the previous frame.
/// While the window is minimised, or has lost the focus it had, the game holds its time: no frame
/// runs, and the first frame back is an ordinary one instead of the whole time away. When the window
/// goes away, one more frame runs first, so that the game sees the focus go and shows its pause menu
/// in the picture that stays up meanwhile.
/// </summary>
internal sealed class FramePacer(double? fixedStep, bool holdsWhileAway)
{
    private double last = double.NaN;
    private bool hadFocus;
    private bool lossShown;

    /// <summary>
    /// Whether the window counts as away: it is minimised, or it had the focus and lost it (in a run
    /// that holds while away). Read after <see cref="Next"/>.
    /// </summary>
    public bool Away { get; private set; }

    /// <summary>
    /// The game seconds of the frame that begins at <paramref name="now"/> (seconds on the host's
    /// clock), or null when the game holds its time and no frame should run.
    /// </summary>
    /// <remarks>
    /// Focus counts as lost only after the window has had it: a window that never gets focus (a
    /// virtual screen without a window manager) plays on.
    /// </remarks>
    public double? Next(double now, int frameRate, bool focused, bool minimised)
    {
        hadFocus |= focused;
        Away = holdsWhileAway && (minimised || (hadFocus && !focused));
        if (!Away)
        {
            lossShown = false;
        }

        if (Away && lossShown)
        {
            last = double.NaN;
            return null;
        }

        lossShown |= Away;
        double real = double.IsNaN(last) ? 1.0 / frameRate : now - last;
        last = now;
        return fixedStep ?? real;
    }

    /// <summary>
    /// The frame that ended at <paramref name="now"/> was a stall that is not play (preparing a new
    /// scene's pictures): the next frame counts as an ordinary one.
    /// </summary>
    public void SkipStall(double now, int frameRate) => last = now - (1.0 / frameRate);
}
