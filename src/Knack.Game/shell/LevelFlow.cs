using System.Collections;
using Knack.Engine.Audio;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The order of the game's scenes and the ways a level leaves its scene: the next-level operation,
/// starting over at level 1, and the timed restart of levels 1 and 2.
/// </summary>
public static class LevelFlow
{
    /// <summary>The frame rate the game asks for, in frames per second.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Build index of level 1, the scene the start-up scene loads.</summary>
    public const int FirstLevelIndex = 1;

    public const string Level1 = "Level1";

    public const string Level2 = "Level2";

    public const string Level4 = "Level4";

    /// <summary>Loads the scene after the active one in the build list (levels 1 to 3).</summary>
    public static void LoadNextLevel() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex + 1);

    /// <summary>Starts the game over at level 1 (the last level's next-level operation), and with it a fresh run.</summary>
    public static void StartOver()
    {
        RunRecord.Current.StartOver();
        SceneManager.LoadScene(Level1);
    }

    /// <summary>Starts the active scene over: a fresh load of it, as a miss's reload gives.</summary>
    public static void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);

    /// <summary>
    /// The active level's attempt ended in a miss and the level starts over (or, with
    /// <paramref name="retryInPlace"/>, a new attempt begins in place): counted for the run.
    /// </summary>
    public static void Missed(bool retryInPlace = false)
    {
        int level = SceneManager.GetActiveScene().BuildIndex;
        if (level is < 1 or > RunRecord.LevelCount)
        {
            return;
        }

        RunRecord.Current.AddMiss(level);
        if (retryInPlace)
        {
            RunRecord.Current.BeginAttempt(level);
        }
    }

    /// <summary>
    /// The restart of an attempt that ended with a pointer release: after the first wait the confetti
    /// shows if the attempt succeeded; after the second the level either reloads (failure) or shows its
    /// next-level button (success). The level's success flag is read at each step, not at the start.
    /// </summary>
    public static IEnumerator Restart(IRestartableLevel level, RestartTiming timing)
    {
        ArgumentNullException.ThrowIfNull(level);
        yield return Wait.Seconds(timing.BeforeConfetti);
        if (level.Succeeded && !level.Confetti.ActiveSelf)
        {
            level.Confetti.SetActive(true);
            AudioSource.PlayClip(Sounds.ConfettiPop, level.Confetti);
        }

        yield return Wait.Seconds(timing.BeforeOutcome);
        if (!level.Succeeded)
        {
            Missed();
            SceneManager.LoadScene(timing.ReloadScene);
        }

        if (level.Succeeded)
        {
            level.NextLevelButton.SetActive(true);
        }
    }
}
