using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

public sealed class EulerTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { -0f, -0f, -0f },
        { 0f, 37.5f, 0f },
        { -0f, 37.5f, 0f },
        { 12f, -0f, 0f },
        { 12f, 0f, -0f },
        { -90f, 0f, 720f },
        { 1e-30f, -1e-30f, 0f },
        { 10f, 20f, 30f },
    };

    // Zero angles (of either sign) skip the trigonometry, and must still give the bits of the full computation: a
    // shortcut that also took tiny angles for zero would shift every animated joint and Euler tween a little.
    [Theory]
    [MemberData(nameof(Angles))]
    public void ZeroAnglesGiveTheSameBitsAsTurningByThem(float x, float y, float z)
    {
        const float toRadians = MathF.PI / 180f;
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * toRadians);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * toRadians);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * toRadians);
        Quaternion expected = Quaternion.Normalize(qy * qx * qz);

        Quaternion actual = Euler.ToQuaternion(new Vector3(x, y, z));

        Assert.Equal(Bits(expected), Bits(actual));
    }

    private static (uint, uint, uint, uint) Bits(Quaternion q) =>
        (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W));
}
