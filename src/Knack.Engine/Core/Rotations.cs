using System.Numerics;

namespace Knack.Engine.Core;

/// <summary>
/// Rotation maths in the engine's convention: Euler angles in degrees with
/// <c>Rotation = Ry * Rx * Rz</c> (z applied first, then x, then y).
/// </summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>Degrees to radians.</summary>
    public static float ToRadians(float degrees) => degrees * DegToRad;

    /// <summary>Radians to degrees.</summary>
    public static float ToDegrees(float radians) => radians * RadToDeg;

    /// <summary>The rotation of the given Euler angles in degrees.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return qy * qx * qz;
    }

    /// <summary>
    /// The rotation of the Euler angles <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> in
    /// degrees (z applied first, then x, then y).
    /// </summary>
    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>
    /// Euler angles of a rotation: x is taken in [-90, 90] (z = 0 at the poles), then every angle is
    /// mapped into [0, 360).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;

        float m12 = 2f * (yz - wx);
        float x, y, z;
        if (MathF.Abs(m12) > 0.99999f)
        {
            x = m12 < 0 ? 90f : -90f;
            z = 0f;
            float m00 = 1f - (2f * (yy + zz));
            float m20 = 2f * (xz - wy);
            y = MathF.Atan2(-m20, m00) * RadToDeg;
        }
        else
        {
            x = MathF.Asin(-m12) * RadToDeg;
            float m10 = 2f * (xy + wz);
            float m11 = 1f - (2f * (xx + zz));
            float m02 = 2f * (xz + wy);
            float m22 = 1f - (2f * (xx + yy));
            z = MathF.Atan2(m10, m11) * RadToDeg;
            y = MathF.Atan2(m02, m22) * RadToDeg;
        }

        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>Maps an angle in degrees into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        return a >= 360f ? 0f : a;
    }

    /// <summary>
    /// The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans towards
    /// <paramref name="up"/>. A zero forward gives identity; a forward parallel to up falls back to
    /// another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            var fallback = MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
            right = Vector3.Cross(fallback, f);
        }

        right = Vector3.Normalize(right);
        var upAxis = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            upAxis.X, upAxis.Y, upAxis.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The rotation whose forward axis (+z) points along <paramref name="forward"/>, with world up (+y) as the
    /// up hint; identity for a zero vector.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * RadToDeg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees)
        {
            return to;
        }

        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * DegToRad);
}
