using Knack.Engine.Core;

namespace Knack.Levels.Level3;

/// <summary>
/// Draws a hand's model arm, the arm that reaches the flip station, only while that hand is not
/// resting: the resting hand brings an arm of its own, and both at once read as a third arm. The arm
/// object itself stays the level's to show and hide; this switches its parts.
/// </summary>
public sealed class ModelArm : Behaviour
{
    /// <summary>The level whose resting hands are watched.</summary>
    internal Level3Manager level = null!;

    /// <summary>Whether this is the second hand's arm.</summary>
    internal bool secondHand;

    /// <summary>The arm's sleeve, wrist and fist, under one object.</summary>
    internal SceneObject parts = null!;

    // After the level's frame step and its sequences, which show and hide the resting hands.
    protected override void OnLateUpdate()
    {
        bool resting = (secondHand ? level.Hand2IDLE : level.Hand1IDLE).ActiveSelf;
        if (parts.ActiveSelf == resting)
        {
            parts.SetActive(!resting);
        }
    }
}
