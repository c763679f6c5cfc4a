/*
 * Lets PhysicsEventQueue raise a step's trigger exits first, regardless of member order here.
 */
namespace Knack.Engine.PhysicsCommon;

internal enum PhysicsEventKind
{
    CollisionEnter,
    TriggerExit,
    TriggerEnter,
}
