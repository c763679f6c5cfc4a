using System.Diagnostics.CodeAnalysis;

namespace Knack.Engine.Core;

/// <summary>Marker types of the phases of one frame, in the order they run.</summary>
public static class FramePhases
{
    /// <summary>1. Pending <c>OnStart</c> calls.</summary>
    public sealed class Start;

    /// <summary>2. The input snapshot; a press on a UI button or during a scene change is kept from the scene.</summary>
    public sealed class InputSnapshot;

    /// <summary>3. Fixed steps; its sub-phases run once per step.</summary>
    public sealed class FixedStep;

    /// <summary>3a. <c>OnFixedUpdate</c> of all behaviours.</summary>
    public sealed class FixedUpdate;

    /// <summary>3b. One step of the default worlds, then their contact and trigger callbacks.</summary>
    public sealed class PhysicsStep;

    /// <summary>4. Pointer-on-collider callbacks, then UI button actions.</summary>
    [SuppressMessage("Naming", "CA1720", Justification = "Names the pointer-input phase, not a pointer type.")]
    public sealed class Pointer;

    /// <summary>4a. Pointer-on-collider callbacks.</summary>
    public sealed class PointerColliders;

    /// <summary>4b. UI button actions.</summary>
    public sealed class UiButtons;

    /// <summary>5. <c>OnUpdate</c>.</summary>
    public sealed class Update;

    /// <summary>6. Timed sequences.</summary>
    public sealed class Sequences;

    /// <summary>7. Tweens, then animators.</summary>
    public sealed class Animation;

    /// <summary>7a. Tweens.</summary>
    public sealed class Tweens;

    /// <summary>7b. Animators.</summary>
    public sealed class Animators;

    /// <summary>8. <c>OnLateUpdate</c>.</summary>
    public sealed class LateUpdate;

    /// <summary>9. Drawing (desktop host only).</summary>
    public sealed class Draw;

    /// <summary>10. Pending destroys, then the pending scene load.</summary>
    public sealed class EndOfFrame;
}
