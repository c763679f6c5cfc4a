/*
 * Turns physics and pointer callbacks into short lines made of the receiver's name, the event and,
 * for contacts, the other object's name, so that tests can compare them as text. Recorders given
 * the same Log interleave their lines in the order of the calls. Callbacks of the 2D engine carry
 * the suffix 2D, which shows which engine made the call.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Knack.Engine.Tests.Physics;

/// <summary>Writes every physics callback it gets into a log shared by the test.</summary>
internal sealed class CallbackRecorder : Behaviour
{
    /// <summary>
    /// Lines written before a test assigns its own list stay in the old one, so assign it before
    /// stepping.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Log.Add($"{Name} collision {collision.SceneObject.Name}");
    }

    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Log.Add($"{Name} collision2D {collision.SceneObject.Name}");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name} enter2D {other.Name}");

    protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit2D {other.Name}");

    protected internal override void OnPointerDown() => Log.Add($"{Name} down");

    protected internal override void OnPointerDrag() => Log.Add($"{Name} drag");

    protected internal override void OnPointerUp() => Log.Add($"{Name} up");
}
