/*
 * Checks the geometry of a spline: length, position, tangent and up at a fraction, and projection
 * of a point back to a fraction. Fractions are measured by arc length, not by curve parameter, so
 * several tests compare the spline's lookup table with distances summed along the evaluated curve.
 * Others change the points, the transform or the closed flag and expect the next reading to match,
 * as length and samples are worked out from the current state. Splines come from one helper and
 * live in a host made for each test case.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;

namespace FeverBoard.Platform.Tests.Splines;

public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// Neighbouring points lie from about 3 to about 44 units apart, and the fourth is raised, so
    /// uneven spacing and a curve out of the plane are both covered.
    /// </summary>
    private static readonly Vector3[] Wave =
    [
        new(0, 0, 0), new(10, 0, 10), new(14, 0, 30), new(30, 5, 32), new(60, 0, 0), new(61, 0, -3),
    ];

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object keeps its default transform, so local points equal world positions unless a test
    /// moves it.
    /// </summary>
    private Spline Make(params Vector3[] points)
    {
        Spline s = _host.Engine.CreateObject("spline").AddComponent<Spline>();
        s.Points.AddRange(points);
        return s;
    }

    /// <summary>Arc length measured by brute force, to check the table against.</summary>
    private static double MeasuredLength(Spline s, double from, double to, int steps = 4000)
    {
        // Adds up straight chords between evenly spaced fractions. Chords cut corners, so the sum
        // can only fall short of the true arc, and more steps bring it closer.
        double sum = 0;
        Vector3 previous = s.EvaluatePosition(from);
        for (int i = 1; i <= steps; i++)
        {
            Vector3 p = s.EvaluatePosition(from + ((to - from) * i / steps));
            sum += Vector3.Distance(previous, p);
            previous = p;
        }
        return sum;
    }

    [Fact]
    public void StraightSplineHasItsChordLengthAndSamplesLinearly()
    {
        Spline s = Make(new(0, 0, 0), new(0, 0, 100));
        Assert.Equal(100.0, s.Length, 3);
        SplineSample mid = s.Evaluate(0.25);
        Assert.Equal(25f, mid.Position.Z, 3);
        Assert.Equal(Vector3.UnitZ, mid.Tangent);
        Assert.Equal(Vector3.UnitY, mid.Up);
    }

    [Fact]
    public void EqualFractionsAreEqualDistancesOnACurvedSpline()
    {
        // Unevenly spaced points: a curve parameter alone would run fast on long pieces and slow on short ones.
        Spline s = Make(Wave);
        const int Steps = 20;
        double expected = s.Length / Steps;
        for (int i = 0; i < Steps; i++)
        {
            // Each twentieth of the range must measure a twentieth of the length to within 0.5
            // percent, however its control points are spaced.
            double measured = MeasuredLength(s, (double)i / Steps, (double)(i + 1) / Steps, 400);
            Assert.InRange(measured, expected * 0.995, expected * 1.005);
        }
        // The last argument is a tolerance, not a number of decimals: the two lengths may differ
        // by 1 percent.
        Assert.Equal(MeasuredLength(s, 0, 1), s.Length, 0.01 * s.Length);
    }

    [Fact]
    public void CurvePassesThroughEveryControlPointAndProjectFindsIt()
    {
        Spline s = Make(Wave);
        foreach (Vector3 p in Wave)
        {
            // A round trip, from point to fraction and back to a position, which must land within
            // 0.05 units of the control point.
            double f = s.Project(p);
            Assert.True(Vector3.Distance(p, s.EvaluatePosition(f)) < 0.05f, $"{p} projected to {f}");
        }
        // Points lying beyond either end must project to that end, not to a fraction outside 0 to
        // 1.
        Assert.Equal(0.0, s.Project(new Vector3(-5, 0, -5)), 6);
        Assert.Equal(1.0, s.Project(new Vector3(80, 0, -10)), 6);
    }

    [Fact]
    public void TangentIsUnitAndUpIsSquareToIt()
    {
        Spline s = Make(Wave);
        for (double f = 0; f <= 1.0; f += 0.05)
        {
            SplineSample sample = s.Evaluate(f);
            Assert.Equal(1f, sample.Tangent.Length(), 4);
            Assert.Equal(1f, sample.Up.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(sample.Tangent, sample.Up), 4);
            // The tangent points where the curve goes next.
            Vector3 ahead = s.EvaluatePosition(Math.Min(f + 0.001, 1.0)) - s.EvaluatePosition(Math.Max(f - 0.001, 0.0));
            // The two samples are clamped to the curve, so at 0 the difference runs only from 0 to
            // 0.001. A dot product above 0.999 allows an angle of about 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), sample.Tangent) > 0.999f, $"at {f}");
        }
    }

    [Fact]
    public void PointsAreInTheObjectsLocalSpace()
    {
        Spline s = Make(new(0, 0, 0), new(0, 0, 10));
        s.Transform.Position = new Vector3(5, 1, 0);
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        // +Y turn of 90 degrees carries local +Z to world +X.
        s.Transform.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));
        // Local (0, 0, 10) is scaled to 20 units, turned onto +X and moved by (5, 1, 0), giving
        // (25, 1, 0). Length is therefore in world units, while the tangent stays a unit vector
        // despite the scale.
        SplineSample end = s.Evaluate(1);
        Assert.Equal(20.0, s.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(25, 1, 0), end.Position) < 1e-3f, end.Position.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, end.Tangent) < 1e-4f);
    }

    [Fact]
    public void EditingPointsRebuildsTheTable()
    {
        Spline s = Make(new(0, 0, 0), new(0, 0, 10));
        // This reading builds the table for the old points, so the next ones show whether
        // replacing or adding a point makes it stale.
        Assert.Equal(10.0, s.Length, 3);
        s.Points[1] = new Vector3(0, 0, 40);
        Assert.Equal(40.0, s.Length, 3);
        s.Points.Add(new Vector3(0, 0, 50));
        Assert.Equal(50.0, s.Length, 2);
    }

    /// <summary>
    /// A spline resumes its table lookup where the last sample was found. Walks forward in small steps, jumps back
    /// and to the ends, then shrinks the table under a hint near its old end: every sample must be the one
    /// a spline sampled there first would give, bit for bit, and none may read past the table.
    /// </summary>
    [Fact]
    public void ResumedLookupsGiveWhatAFirstLookupGives()
    {
        // This one spline is kept for the whole test, so its lookup starts from wherever the
        // previous fraction left it.
        Spline walked = Make(Wave);
        double[] fractions = [0.0, 0.001, 0.002, 0.0021, 0.3, 0.30001, 0.1, 1.0, 1.0, 0.99999, 0.5, 0.0, 1.0];
        foreach (double f in fractions)
        {
            Spline fresh = Make(Wave);
            Assert.Equal(fresh.Evaluate(f), walked.Evaluate(f));
        }
        Vector3[] shorter = Wave[..3];
        // The walk ended at 1.0, so the remembered place is at the end of the six-point table when
        // only three points remain.
        walked.Points.RemoveRange(3, Wave.Length - 3);
        foreach (double f in new[] { 1.0, 0.98, 0.5 })
        {
            Assert.Equal(Make(shorter).Evaluate(f), walked.Evaluate(f));
        }
    }

    [Fact]
    public void ClosedSplineJoinsItsEndsSmoothlyAndWrapsFractions()
    {
        Spline s = Make(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        // Closing adds the piece from the last point back to the first, so the first is not
        // repeated in the list.
        s.Closed = true;
        SplineSample start = s.Evaluate(0);
        SplineSample end = s.Evaluate(1);
        Assert.True(Vector3.Distance(start.Position, end.Position) < 1e-3f);
        // Equal positions alone would allow a corner at the join; nearly equal tangents rule it
        // out.
        Assert.True(Vector3.Dot(start.Tangent, end.Tangent) > 0.9999f);
        // Whole laps drop out: 1.25 reads as 0.25, and -0.25 as 0.75.
        Assert.True(Vector3.Distance(s.EvaluatePosition(0.25), s.EvaluatePosition(1.25)) < 1e-3f);
        Assert.True(Vector3.Distance(s.EvaluatePosition(0.75), s.EvaluatePosition(-0.25)) < 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void FewOrRepeatedPointsGiveAUsableSpline(int distinct)
    {
        // Repeated points would make a zero knot interval and NaN positions without care.
        Vector3[] points = distinct switch
        {
            0 => [],
            1 => [new(1, 2, 3), new(1, 2, 3)],
            _ => [new(0, 0, 0), new(0, 0, 0), new(0, 0, 5), new(0, 0, 5), new(0, 0, 10)],
        };
        Spline s = Make(points);
        SplineSample sample = s.Evaluate(0.5);
        // NaN carries through addition, so testing the sum covers all three coordinates.
        Assert.False(float.IsNaN(sample.Position.X + sample.Position.Y + sample.Position.Z));
        Assert.False(float.IsNaN(sample.Tangent.X + sample.Tangent.Y + sample.Tangent.Z));
        // No points, or one point twice, have no length. The last case runs straight from 0
        // through 5 to 10, and its repeats must add nothing.
        Assert.Equal(distinct == 3 ? 10.0 : 0.0, s.Length, 3);
    }
}
