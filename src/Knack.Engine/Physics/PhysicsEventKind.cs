/*
 * Selects the callbacks PhysicsEvent makes and lets PhysicsEventQueue raise exits first.
 */
namespace Knack.Engine.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    TriggerExit,
    TriggerEnter,
}
