using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Splines;

/// <summary>
/// A smooth curve (centripetal Catmull-Rom) through control points given in the object's local space, sampled by
/// fraction of its arc length: equal steps of the fraction are equal distances along the curve.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Arc-length table entries per curve piece; the table inverts length to curve parameter.</summary>
    private const int SamplesPerSegment = 64;

    /// <summary>Control points in the object's local space, passed through in order.</summary>
    [DesignerField("points")]
    public List<Vector3> Points = [];

    /// <summary>Whether the curve runs on from the last point back to the first.</summary>
    [DesignerField("closed")]
    public bool Closed;

    private Vector3[] _builtPoints = [];
    private bool _built;
    private bool _builtClosed;
    private int _builtVersion;
    private CatmullRomSegment[] _segments = [];
    private double[] _cumulative = [];
    private Vector3[] _samples = [];
    private Vector3 _onlyPoint;
    private double _length;
    private int _locateHint;

    /// <summary>Length of the curve in world units.</summary>
    public double Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Position (world), unit tangent and up at <paramref name="fraction"/> of the length (clamped to 0..1; wrapped when closed).</summary>
    public SplineSample Evaluate(double fraction)
    {
        EnsureBuilt();
        fraction = NormalizeFraction(fraction);
        if (_segments.Length == 0)
        {
            return new SplineSample(fraction, _onlyPoint, Transform.Forward, Transform.Up);
        }
        (int segment, float u) = Locate(fraction);
        Vector3 position = _segments[segment].Position(u);
        Vector3 tangent = _segments[segment].Derivative(u);
        if (tangent.LengthSquared() < 1e-12f)
        {
            // A cusp: the direction of travel is still the chord through the neighbouring table entries.
            int i = Math.Min((segment * SamplesPerSegment) + (int)(u * SamplesPerSegment), _samples.Length - 2);
            tangent = _samples[i + 1] - _samples[i];
        }
        tangent = Vector3.Normalize(tangent);
        return new SplineSample(fraction, position, tangent, UpAt(tangent));
    }

    /// <summary>World position at <paramref name="fraction"/> of the length.</summary>
    public Vector3 EvaluatePosition(double fraction)
    {
        EnsureBuilt();
        if (_segments.Length == 0)
        {
            return _onlyPoint;
        }
        (int segment, float u) = Locate(NormalizeFraction(fraction));
        return _segments[segment].Position(u);
    }

    /// <summary>The fraction of the length at which the curve comes nearest to <paramref name="worldPoint"/>.</summary>
    public double Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (_segments.Length == 0 || _length <= 0.0)
        {
            return 0.0;
        }
        double bestDistance = double.MaxValue;
        double bestLength = 0.0;
        for (int i = 0; i + 1 < _samples.Length; i++)
        {
            Vector3 a = _samples[i];
            Vector3 ab = _samples[i + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / lengthSquared, 0f, 1f) : 0f;
            double distance = Vector3.DistanceSquared(worldPoint, a + (ab * t));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestLength = _cumulative[i] + ((_cumulative[i + 1] - _cumulative[i]) * t);
            }
        }
        return Math.Clamp(bestLength / _length, 0.0, 1.0);
    }

    /// <summary>Rebuilds the arc-length table now rather than at the next sample (the designer edited the points).</summary>
    protected internal override void OnEditorChange() => _built = false;

    private double NormalizeFraction(double fraction)
    {
        if (double.IsNaN(fraction))
        {
            return 0.0;
        }
        if (Closed && (fraction < 0.0 || fraction > 1.0))
        {
            fraction -= Math.Floor(fraction);
        }
        return Math.Clamp(fraction, 0.0, 1.0);
    }

    /// <summary>Curve piece and local parameter at a fraction of the length, by the arc-length table.</summary>
    private (int Segment, float U) Locate(double fraction)
    {
        double target = fraction * _length;
        // A follower moves a little each frame, so the entry found last time, or the next one, is usually the
        // answer again; the entry is unique in a table that never decreases (none with a NaN length), so the hint
        // cannot change which one is found.
        int lo = _locateHint;
        if (double.IsNaN(_length) || (!IsEntryFor(lo, target) && !IsEntryFor(++lo, target)))
        {
            lo = SearchEntry(target);
        }
        _locateHint = lo;
        double span = _cumulative[lo + 1] - _cumulative[lo];
        double within = span > 0.0 ? Math.Clamp((target - _cumulative[lo]) / span, 0.0, 1.0) : 0.0;
        double global = (lo + within) / SamplesPerSegment;
        int segment = Math.Min((int)global, _segments.Length - 1);
        return (segment, (float)(global - segment));
    }

    /// <summary>Whether table entry <paramref name="i"/> is the last one whose length does not exceed <paramref name="target"/> (the final piece's start at most).</summary>
    private bool IsEntryFor(int i, double target)
    {
        int last = _cumulative.Length - 2;
        return (uint)i <= (uint)last && _cumulative[i] <= target && (i == last || _cumulative[i + 1] > target);
    }

    /// <summary>The last table entry whose length does not exceed <paramref name="target"/>, by bisection.</summary>
    private int SearchEntry(double target)
    {
        int lo = 0;
        int hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= target)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private Vector3 UpAt(Vector3 tangent)
    {
        // Up is the object's up made square to the direction of travel.
        Vector3 up = Transform.Up;
        Vector3 square = up - (Vector3.Dot(up, tangent) * tangent);
        if (square.LengthSquared() < 1e-8f)
        {
            Vector3 forward = Transform.Forward;
            square = forward - (Vector3.Dot(forward, tangent) * tangent);
        }
        return Vector3.Normalize(square);
    }

    private void EnsureBuilt()
    {
        if (_built && _builtVersion == Transform.Version && _builtClosed == Closed && SamePoints())
        {
            return;
        }
        Build();
    }

    private bool SamePoints()
    {
        if (Points.Count != _builtPoints.Length)
        {
            return false;
        }
        for (int i = 0; i < _builtPoints.Length; i++)
        {
            if (Points[i] != _builtPoints[i])
            {
                return false;
            }
        }
        return true;
    }

    private void Build()
    {
        _builtPoints = [.. Points];
        _builtClosed = Closed;
        _builtVersion = Transform.Version;
        _built = true;
        _locateHint = 0;

        // The table lives in world space so that lengths and distances are those the follower travels.
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        var world = new List<Vector3>(_builtPoints.Length);
        foreach (Vector3 p in _builtPoints)
        {
            Vector3 w = Vector3.Transform(p, toWorld);
            // A repeated point would give a zero knot interval; it adds nothing to the curve.
            if (world.Count == 0 || Vector3.DistanceSquared(world[^1], w) > 1e-10f)
            {
                world.Add(w);
            }
        }
        if (Closed && world.Count > 2 && Vector3.DistanceSquared(world[0], world[^1]) <= 1e-10f)
        {
            world.RemoveAt(world.Count - 1);
        }

        int n = world.Count;
        _onlyPoint = n > 0 ? world[0] : Transform.Position;
        int segmentCount = n < 2 ? 0 : (Closed ? n : n - 1);
        _segments = new CatmullRomSegment[segmentCount];
        for (int i = 0; i < segmentCount; i++)
        {
            _segments[i] = CatmullRomSegment.Create(Neighbour(world, i - 1), world[i], Neighbour(world, i + 1), Neighbour(world, i + 2));
        }

        int entries = (segmentCount * SamplesPerSegment) + 1;
        _cumulative = new double[segmentCount == 0 ? 0 : entries];
        _samples = new Vector3[_cumulative.Length];
        _length = 0.0;
        if (segmentCount == 0)
        {
            return;
        }
        _samples[0] = _segments[0].Position(0f);
        for (int i = 1; i < entries; i++)
        {
            int segment = (i - 1) / SamplesPerSegment;
            float u = (float)(i - (segment * SamplesPerSegment)) / SamplesPerSegment;
            _samples[i] = _segments[segment].Position(u);
            _length += Vector3.Distance(_samples[i - 1], _samples[i]);
            _cumulative[i] = _length;
        }
    }

    /// <summary>Control point <paramref name="i"/>, wrapped when closed, mirrored past the ends when open.</summary>
    private Vector3 Neighbour(List<Vector3> points, int i)
    {
        int n = points.Count;
        if (Closed)
        {
            return points[((i % n) + n) % n];
        }
        if (i < 0)
        {
            return (2f * points[0]) - points[1];
        }
        if (i >= n)
        {
            return (2f * points[n - 1]) - points[n - 2];
        }
        return points[i];
    }
}
