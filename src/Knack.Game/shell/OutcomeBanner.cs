using System.Collections;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Ui;

namespace Knack.Shell;

/// <summary>
/// The outcome banner every level shows after an attempt: a random one of five pictures, shown for a
/// moment. Each level controller offers its own success and failure sequences; all of them are this
/// one pattern with the waits of their <see cref="BannerTiming"/>.
/// </summary>
public static class OutcomeBanner
{
    /// <summary>How many pictures of an array a banner draws from: entries 0 to 4.</summary>
    public const int PictureCount = 5;

    /// <summary>
    /// The banner sequence: waits (if the timing asks for it), sets the banner's picture to a random one
    /// of the first five <paramref name="pictures"/>, shows the banner, waits the display time, hides
    /// it. The picture is set before the banner shows, so the previous one never flashes. Overlapping
    /// sequences are not queued: whichever reaches its hide step first hides the banner. The
    /// <paramref name="sound"/> (a jingle or a sting) plays as the banner shows.
    /// </summary>
    public static IEnumerator Show(Sprite[] pictures, SceneObject banner, BannerTiming timing, AudioClip? sound = null)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(banner);
        if (timing.WaitBeforeShowing > 0)
        {
            yield return Wait.Seconds(timing.WaitBeforeShowing);
        }

        int i = Rng.Range(0, PictureCount);
        banner.GetComponent<UIImage>()!.Sprite = pictures[i];
        banner.SetActive(true);
        if (sound is not null)
        {
            AudioSource.PlayClip(sound, banner);
        }

        yield return Wait.Seconds(timing.DisplayTime);
        banner.SetActive(false);
    }
}
