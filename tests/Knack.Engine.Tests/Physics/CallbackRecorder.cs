/*
 * Turns 3D, 2D and pointer callbacks into short text entries, so a test can compare their order
 * with a plain list of strings. Entries start with the recorder's own name, followed by the event
 * and, for physics, the other object's name.
 */
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Engine.Physics2D;

namespace Knack.Engine.Tests.Physics;

/// <summary>Writes every physics callback it gets into a log shared by the test.</summary>
internal sealed class CallbackRecorder : Behaviour, ICollisionListener, ITriggerListener, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>
    /// Settable so that several recorders can be given one list, which then shows the order across
    /// objects. Without that, each writes to its own.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public List<Collision> Collisions { get; } = [];

    public void OnCollisionEnter(Collision collision)
    {
        // The collision itself is kept as well, since the text entry holds only the names.
        Collisions.Add(collision);
        Log.Add($"{Name} collision {collision.SceneObject.Name}");
    }

    public void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");

    public void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");

    public void OnCollisionEnter2D(Collision2D collision) => Log.Add($"{Name} collision2D {collision.SceneObject.Name}");

    public void OnTriggerEnter2D(Collider2D other) => Log.Add($"{Name} enter2D {other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit2D {other.Name}");

    protected internal override void OnPointerDown() => Log.Add($"{Name} down");

    protected internal override void OnPointerDrag() => Log.Add($"{Name} drag");

    protected internal override void OnPointerUp() => Log.Add($"{Name} up");
}
