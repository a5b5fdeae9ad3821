using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// A curve through key frames joined by cubic Hermite segments, the designer's way to shape an ease.
/// Outside its first and last key it holds their values. In files: <c>{ "keys": [ key, ... ] }</c>.
/// </summary>
public sealed class AnimationCurve
{
    [DesignerField("keys")]
    private Keyframe[] _keys;

    // The loader writes the keys field directly; they are put in time order before the first use.
    private Keyframe[]? _sortedKeys;

    /// <summary>The default ease-in-out curve: keys (0, 0) and (1, 1) with flat tangents, that is 3t² − 2t³.</summary>
    public AnimationCurve()
        : this(new Keyframe(0f, 0f), new Keyframe(1f, 1f))
    {
    }

    /// <summary>A curve through <paramref name="keys"/>, which are sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = Sorted(keys);
        _sortedKeys = _keys;
    }

    /// <summary>The keys in time order. Setting replaces them (a copy is sorted and kept).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])SortedKeys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = Sorted(value);
            _sortedKeys = _keys;
        }
    }

    public int Length => SortedKeys.Length;

    /// <summary>The time of the first key, 0 for an empty curve.</summary>
    internal float StartTime => SortedKeys.Length == 0 ? 0f : SortedKeys[0].Time;

    /// <summary>The time of the last key, 0 for an empty curve.</summary>
    internal float EndTime => SortedKeys.Length == 0 ? 0f : SortedKeys[^1].Time;

    private Keyframe[] SortedKeys
    {
        get
        {
            _keys ??= [];
            if (!ReferenceEquals(_sortedKeys, _keys))
            {
                _keys = Sorted(_keys);
                _sortedKeys = _keys;
            }
            return _keys;
        }
    }

    /// <summary>From (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>) with flat tangents.</summary>
    internal static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] keys = SortedKeys;
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }
        int i = 1;
        while (keys[i].Time < time)
        {
            i++;
        }
        Keyframe a = keys[i - 1];
        Keyframe b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        // Stable, so keys at the same time keep their order (a step in the curve).
        return [.. keys.OrderBy(static k => k.Time)];
    }
}
