using Knack.Engine.Core;

namespace Knack.Engine.PhysicsCommon;

/// <summary>
/// The behaviours a collider's callbacks go to: those of its object and, when the collider sits on a
/// child of its body, of the body's object too.
/// </summary>
internal static class CallbackTargets
{
    /// <summary>Lists handed out to callbacks in progress; a callback may raise further callbacks.</summary>
    [ThreadStatic]
    private static Stack<List<Behaviour>>? spareLists;

    /// <summary>
    /// The behaviours of an object and of its body's object, gathered first into a list of their own
    /// that the callbacks cannot disturb (they may raise further callbacks).
    /// </summary>
    public static List<Behaviour> Rent(SceneObject first, SceneObject? second)
    {
        var spare = spareLists ??= new Stack<List<Behaviour>>();
        var targets = spare.Count > 0 ? spare.Pop() : [];
        first.GetComponents(targets);
        if (second is not null && !ReferenceEquals(first, second))
        {
            second.GetComponents(targets);
        }

        return targets;
    }

    /// <summary>Gives back a list from <see cref="Rent"/>.</summary>
    public static void Return(List<Behaviour> targets)
    {
        targets.Clear();
        spareLists!.Push(targets);
    }
}
