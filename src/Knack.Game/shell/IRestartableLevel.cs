using Knack.Engine.Core;

namespace Knack.Shell;

/// <summary>What the timed restart reads from the level controller it was started for.</summary>
public interface IRestartableLevel
{
    /// <summary>The attempt succeeded; read at each step of the restart.</summary>
    bool Succeeded { get; }

    /// <summary>The success particle effect.</summary>
    SceneObject Confetti { get; }

    /// <summary>The next-level button, shown only by the restart of a successful attempt.</summary>
    SceneObject NextLevelButton { get; }
}
