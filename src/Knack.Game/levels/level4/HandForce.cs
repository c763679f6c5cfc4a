using System.Numerics;
using Knack.Engine.Core;
using Knack.Engine.Physics;

namespace Knack.Levels.Level4;

/// <summary>
/// Lets a rigid body float without gravity until the first press, then fall and spin. The torque is
/// added once per frame, so the spin-up depends on the frame rate.
/// </summary>
public sealed class HandForce : Behaviour
{
    /// <summary>Torque added every frame once moving, newton metres about the world axes.</summary>
    public static readonly Vector3 SpinTorque = new(10f, 10f, 0f);

    public RigidBody selfRigid = null!;

    public bool startMovement;

    protected override void OnStart()
    {
        selfRigid = GetComponent<RigidBody>()!;
        selfRigid.UseGravity = false;
    }

    protected override void OnUpdate()
    {
        if (Input.PointerPressed)
        {
            startMovement = true;
            selfRigid.UseGravity = true;
        }

        if (startMovement)
        {
            selfRigid.AddTorque(SpinTorque, ForceMode.Force);
        }
    }
}
