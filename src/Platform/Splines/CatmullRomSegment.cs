using System.Numerics;

namespace FeverBoard.Platform.Splines;

/// <summary>
/// One piece of a centripetal Catmull-Rom curve between two control points, kept as a cubic polynomial in a local
/// parameter u from 0 to 1 so that position and derivative cost a handful of multiplications.
/// </summary>
internal readonly struct CatmullRomSegment
{
    private readonly Vector3 _a;
    private readonly Vector3 _b;
    private readonly Vector3 _c;
    private readonly Vector3 _d;

    private CatmullRomSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
    }

    /// <summary>The piece from <paramref name="p1"/> to <paramref name="p2"/>, shaped by their neighbours.</summary>
    public static CatmullRomSegment Create(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // Centripetal knots (square root of the chord length) keep the curve free of cusps and self-loops
        // where control points are unevenly spaced, which a uniform parametrisation does not.
        float d01 = Knot(p0, p1);
        float d12 = Knot(p1, p2);
        float d23 = Knot(p2, p3);
        // The same curve as the Barry-Goldman pyramid, written as a Hermite piece over the middle knot interval.
        Vector3 m1 = ((p1 - p0) / d01) - ((p2 - p0) / (d01 + d12)) + ((p2 - p1) / d12);
        Vector3 m2 = ((p2 - p1) / d12) - ((p3 - p1) / (d12 + d23)) + ((p3 - p2) / d23);
        m1 *= d12;
        m2 *= d12;
        Vector3 a = (2f * (p1 - p2)) + m1 + m2;
        Vector3 b = (3f * (p2 - p1)) - (2f * m1) - m2;
        return new CatmullRomSegment(a, b, m1, p1);
    }

    public Vector3 Position(float u) => (((((_a * u) + _b) * u) + _c) * u) + _d;

    internal Vector3 Derivative(float u) => (((3f * _a * u) + (2f * _b)) * u) + _c;

    private static float Knot(Vector3 from, Vector3 to) => MathF.Max(MathF.Sqrt(Vector3.Distance(from, to)), 1e-4f);
}
