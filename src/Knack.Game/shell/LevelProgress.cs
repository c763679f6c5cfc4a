using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>
/// The quiet "1 / 4" indicator of a level, with a dot per level; it also counts the attempt that
/// every load of a level's scene begins.
/// </summary>
public sealed class LevelProgress : Behaviour
{
    /// <summary>The level this scene is, 1 to 4.</summary>
    internal int level;

    protected override void OnCreate() => RunRecord.Current.BeginAttempt(level);
}
