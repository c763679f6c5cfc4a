using System.Numerics;
using Knack.Engine.Audio;
using Knack.Engine.Core;
using Knack.Engine.Physics;
using Knack.Shell;

namespace Knack.Levels.Level2;

/// <summary>
/// Sits on the level 2 matchbox. When the matchbox touches the success collider inside the cup it
/// stops colliding with the cup, takes the matchbox out of the simulation and eases it, every frame,
/// into its resting pose standing in the cup. It does not decide the toss; it only settles the box.
/// </summary>
public sealed class MatchboxController : Behaviour
{
    internal const string SuccessColliderTag = "SuccessCollider";

    internal const string CupName = "Cup";

    /// <summary>Where the matchbox comes to rest, world metres.</summary>
    internal static readonly Vector3 RestPosition = new(3.7f, 2.6f, 0f);

    /// <summary>The resting orientation, Euler degrees: standing on its end.</summary>
    internal static readonly Vector3 RestEuler = new(0f, 0f, -270f);

    /// <summary>How fast the matchbox eases into its resting pose, per second.</summary>
    internal const float SettleRate = 3f;

    internal bool success;

    private static readonly Quaternion RestRotation = Rotations.FromEuler(RestEuler);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.SceneObject.CompareTag(SuccessColliderTag))
        {
            return;
        }

        SceneObject.Find(CupName)!.GetComponent<MeshCollider>()!.Enabled = false;
        collision.SceneObject.SetActive(false);
        var body = SceneObject.GetComponent<RigidBody>()!;
        body.UseGravity = false;

        // Out of the simulation: whatever speed brought it here (a fall, the launch spin) would
        // otherwise carry it past its resting pose while it eases there.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.IsKinematic = true;
        success = true;
        AudioSource.PlayClip(Sounds.CupLanding, SceneObject);
    }

    protected override void OnUpdate()
    {
        if (!success)
        {
            return;
        }

        float f = Easing.Fraction(SettleRate, Time.DeltaTime);
        var t = Transform;
        t.Position = Easing.Toward(t.Position, RestPosition, f);
        t.Rotation = Easing.Nlerp(t.Rotation, NearSign(t.Rotation, RestRotation), f);
    }

    /// <summary>
    /// The same orientation as <paramref name="target"/>, signed on <paramref name="from"/>'s side:
    /// interpolating the components towards the opposite sign would turn the matchbox the long way
    /// round, almost a full turn when it lands close to its resting pose.
    /// </summary>
    private static Quaternion NearSign(Quaternion from, Quaternion target) =>
        Quaternion.Dot(from, target) < 0f ? Quaternion.Negate(target) : target;
}
