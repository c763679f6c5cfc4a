/*
 * Checks the conversions between Euler angles and quaternions, the look and turn-toward helpers,
 * and the easing functions, as direct calls with no host booted. Rotations are mostly judged by
 * the angle between them or by where they send the forward vector, since several Euler triples can
 * describe one rotation. Exact equality is asked for where a helper has to return its target or
 * the identity itself.
 */
using System.Numerics;
using Knack.Engine.Core;

namespace Knack.Engine.Tests.Core;

public class RotationsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 10f, 5f)]
    [InlineData(300f, 90f, 180f)]
    [InlineData(-1e-6f, -1e-6f, -1e-6f)] // a hair below 0 would wrap to exactly 360 in single precision
    public void Euler_RoundTrip_ReadsBackTheSameRotationInRange(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.ToEuler(q);

        foreach (float angle in new[] { back.X, back.Y, back.Z })
        {
            Assert.True(angle >= 0f && angle < 360f, $"read back {back}: each angle must be in [0, 360)");
        }

        // Compares the rotations, not the triples: the -1e-6 case cannot read back as given,
        // because the range check above rules out negative angles.
        Assert.True(Rotations.Angle(q, Rotations.FromEuler(back)) < 0.05f, $"read back {back}");
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = Rotations.FromEuler(90f, 90f, 0f);
        // x 90 turns forward to down; y 90 then leaves down as down.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // Were y applied before x, forward would go to +X and the x turn would leave it there, so
        // this result tells the two orders apart.
        AssertClose(new Vector3(0, -1, 0), forward);

        var yOnly = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0));
        AssertClose(Vector3.UnitX, yOnly);
    }

    [Fact]
    public void Euler_AtThePole_PutsZToZero()
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(90f, 30f, 20f));
        Assert.Equal(90f, back.X, 2);
        Assert.Equal(0f, back.Z);
        // At x = 90 a turn about z is a turn about -y: y - z remains.
        Assert.Equal(10f, back.Y, 2);
    }

    [Fact]
    public void LookRotation_AlongForward_IsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        // A zero vector cannot be normalised, so the identity is expected here and not NaN
        // components.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void LookRotation_TurnsForwardOntoTheDirection_EvenParallelToUp()
    {
        // UnitY is the awkward case: its cross product with the up vector is zero and gives no
        // sideways axis. Roll is left unchecked.
        foreach (var direction in new[] { new Vector3(1, 2, 3), -Vector3.UnitX, Vector3.UnitY })
        {
            var q = Rotations.LookRotation(direction, Vector3.UnitY);
            AssertClose(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    [Fact]
    public void RotateTowards_StopsAtTheTargetOrTheLimit()
    {
        var a = Quaternion.Identity;
        var b = Rotations.FromEuler(0, 90, 0);
        // The target is 90 degrees away, so a limit of 120 reaches it exactly, while a limit of 30
        // leaves the turn a third of the way.
        Assert.Equal(b, Rotations.RotateTowards(a, b, 120f));
        Assert.Equal(30f, Rotations.Angle(a, Rotations.RotateTowards(a, b, 30f)), 2);
    }

    [Fact]
    public void Easing_AtFractionOne_ReturnsTheTargetExactly()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        // The fraction for 7 and 1 has to be held at 1, and the target must come back unrounded,
        // which computing 5 + (0.1 - 5) in single precision need not give.
        Assert.Equal(target, Easing.Toward(new Vector3(5, 5, 5), target, Easing.Fraction(7f, 1f)));
        var q = Rotations.FromEuler(10, 20, 30);
        Assert.Equal(q, Easing.Nlerp(Quaternion.Identity, q, 1f));
        // Here the fraction is 2 * 0.25 = 0.5, so x becomes 0 + 5 * 0.5 = 2.5.
        Assert.Equal(new Vector3(2.5f, 0, 0), Easing.Toward(Vector3.Zero, new Vector3(5, 0, 0), Easing.Fraction(2f, 0.25f)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
