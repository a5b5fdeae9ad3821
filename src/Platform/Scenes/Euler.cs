using System.Numerics;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Euler angles in degrees in the engine's convention: applied about Z, then X, then Y, left-handed,
/// so a positive turn about +Y carries +Z towards +X.
/// </summary>
public static class Euler
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    // A joint that bends about one axis leaves the other two angles at 0, so most turns an animation asks for are
    // zero. Their quaternions come from the very call the others make, once per axis and sign of zero: the same bits,
    // without the sine and cosine.
    private static readonly ZeroTurn ZeroAboutX = new(Vector3.UnitX);
    private static readonly ZeroTurn ZeroAboutY = new(Vector3.UnitY);
    private static readonly ZeroTurn ZeroAboutZ = new(Vector3.UnitZ);

    /// <summary>The rotation that turns by <paramref name="degrees"/>.Z, then .X, then .Y.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        Quaternion qx = AboutAxis(Vector3.UnitX, degrees.X * DegToRad, in ZeroAboutX);
        Quaternion qy = AboutAxis(Vector3.UnitY, degrees.Y * DegToRad, in ZeroAboutY);
        Quaternion qz = AboutAxis(Vector3.UnitZ, degrees.Z * DegToRad, in ZeroAboutZ);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles of <paramref name="q"/>, each in [0, 360).</summary>
    internal static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix R = Ry Rx Rz (column vectors) that the angles come from.
        float r12 = 2f * ((y * z) - (w * x));
        float sinX = Math.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: Z and Y turn about the same axis, so put it all into Y.
            ax = MathF.Asin(sinX);
            float r00 = 1f - (2f * ((y * y) + (z * z)));
            float r20 = 2f * ((x * z) - (w * y));
            ay = MathF.Atan2(-r20, r00);
            az = 0f;
        }
        else
        {
            ax = MathF.Asin(sinX);
            float r02 = 2f * ((x * z) + (w * y));
            float r22 = 1f - (2f * ((x * x) + (y * y)));
            float r10 = 2f * ((x * y) + (w * z));
            float r11 = 1f - (2f * ((x * x) + (z * z)));
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(ax * RadToDeg), Wrap360(ay * RadToDeg), Wrap360(az * RadToDeg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    internal static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Float rounding can land exactly on 360 after the addition.
        return a >= 360f ? 0f : a;
    }

    private static Quaternion AboutAxis(Vector3 axis, float radians, in ZeroTurn zero) =>
        radians != 0f ? Quaternion.CreateFromAxisAngle(axis, radians) : float.IsNegative(radians) ? zero.Negative : zero.Positive;

    private readonly struct ZeroTurn(Vector3 axis)
    {
        internal Quaternion Positive { get; } = Quaternion.CreateFromAxisAngle(axis, 0f);

        public Quaternion Negative { get; } = Quaternion.CreateFromAxisAngle(axis, -0f);
    }
}
