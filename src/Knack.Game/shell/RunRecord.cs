using System.Runtime.CompilerServices;
using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The run since the game started or last looped from level 4 to level 1: per level how many
/// attempts were begun and how many ended in a miss, and the game time played. Kept in memory only,
/// one record per running engine. An attempt begins with every load of a level's scene (its first
/// arrival, the reload after a miss, a restart) and with every retry in place (level 3).
/// </summary>
public sealed class RunRecord
{
    /// <summary>Levels a run goes through.</summary>
    public const int LevelCount = 4;

    private static readonly ConditionalWeakTable<EngineRuntime, RunRecord> Records = [];

    private readonly int[] attempts = new int[LevelCount + 1];
    private readonly int[] misses = new int[LevelCount + 1];
    private double? startTime;
    private double? finishTime;

    /// <summary>The record of the running engine's game.</summary>
    public static RunRecord Current => Records.GetValue(EngineRuntime.Current, static _ => new RunRecord());

    /// <summary>Attempts begun at level <paramref name="level"/> (1 to 4) in this run.</summary>
    public int Attempts(int level) => attempts[Check(level)];

    /// <summary>Attempts at level <paramref name="level"/> (1 to 4) that ended in a miss.</summary>
    public int Misses(int level) => misses[Check(level)];

    /// <summary>Game seconds from the run's first attempt to its finish (or to now, before it is finished).</summary>
    public double PlaySeconds => startTime is { } start ? (finishTime ?? Time.GameTime) - start : 0;

    /// <summary>Whether the run has been finished (level 4 won) and its time frozen.</summary>
    public bool IsFinished => finishTime is not null;

    /// <summary>
    /// An attempt at a level begins; the run's clock starts with its first, and runs on again if the
    /// last level, won, is played once more.
    /// </summary>
    public void BeginAttempt(int level)
    {
        attempts[Check(level)]++;
        startTime ??= Time.GameTime;
        finishTime = null;
    }

    /// <summary>The attempt at a level ended in a miss.</summary>
    public void AddMiss(int level) => misses[Check(level)]++;

    /// <summary>The last level is won: the run's play time stops here.</summary>
    public void Finish() => finishTime = Time.GameTime;

    /// <summary>The game loops to level 1: a fresh run begins.</summary>
    public void StartOver()
    {
        Array.Clear(attempts);
        Array.Clear(misses);
        startTime = null;
        finishTime = null;
    }

    private static int Check(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, LevelCount);
        return level;
    }
}
