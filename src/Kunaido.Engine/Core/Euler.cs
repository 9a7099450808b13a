/*
 * Converts between Euler degrees and quaternions; the way back gives one canonical triple, so
 * (120, 0, 0) returns as (60, 180, 180).
 */
using System.Numerics;

namespace Kunaido.Engine.Core;

/// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
public static class Euler
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>Angles normalised to [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        // Inverse of yaw(y) * pitch(x) * roll(z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // At a pitch near 90 degrees either way, yaw and roll turn about the same axis, so yaw
        // takes their combined turn: (90, 30, 10) returns as (90, 20, 0).
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    public static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        // Adding 360 to a tiny negative such as -0.00001 rounds to 360 itself, which must read as
        // 0.
        if (degrees >= 359.9999f) degrees = 0f;
        return degrees;
    }
}
