using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Splines;

/// <summary>A point of a spline: its fraction of the length, world position, unit tangent and up.</summary>
public readonly record struct SplineSample(double Percent, Vector3 Position, Vector3 Tangent, Vector3 Up)
{
    /// <summary>The rotation that faces along the tangent with its up leaning towards <see cref="Up"/>.</summary>
    public Quaternion Rotation => Transform.LookRotation(Tangent, Up);
}
