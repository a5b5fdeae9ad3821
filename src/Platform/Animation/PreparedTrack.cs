/*
 * Turns an animation track into flat arrays and samples them by time. Create checks the track key
 * by key and throws a located error at the first problem, so the sampling methods can rely on at
 * least one key, strictly rising times and finite input values. The private constructor then works
 * out what sampling needs: the rotation flags, the tangents and whether the values ever change.
 * Sample finds the pair of keys around a time and interpolates, while SamplePose goes through it
 * and converts Euler angles to a quaternion. None of these fields changes after construction.
 */
using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

/// <summary>What a track writes: a transform channel (both rotation kinds write the rotation) or a component's float.</summary>
internal enum PoseChannel
{
    Position,
    Rotation,
    Scale,
    Float,
}

/// <summary>A checked track in sampling form: key times, values (and tangents) in flat arrays.</summary>
internal sealed class PreparedTrack
{
    /// <summary>
    /// Parallel arrays: entry i of each belongs to key i. The tangents are filled only for smooth
    /// interpolation and are empty otherwise.
    /// </summary>
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly Vector4[] _tangents;
    private readonly KeyInterpolation _interpolation;
    private readonly bool _quaternion;
    private readonly bool _euler;
    // Many tracks hold one value (a joint kept still in a clip); they skip the key search and, for Euler angles, the
    // conversion to a rotation.
    private readonly bool _constant;
    private readonly Vector4 _constantPose;

    private PreparedTrack(PoseBinding binding, AnimatedProperty property, KeyInterpolation interpolation, float[] times, Vector4[] values, AssetSource source, string at)
    {
        Binding = binding;
        Property = property;
        _interpolation = interpolation;
        // The channel is tested as well as the property because a float track carries only the
        // default property, which says nothing about what it writes.
        _quaternion = binding.Channel == PoseChannel.Rotation && property == AnimatedProperty.LocalRotation;
        _euler = binding.Channel == PoseChannel.Rotation && property == AnimatedProperty.LocalEulerAngles;
        _times = times;
        _values = values;
        _tangents = interpolation == KeyInterpolation.Smooth ? Tangents(times, values) : [];
        Source = source;
        At = at;
        // One key always counts as constant, so the search in Sample has at least two keys. Euler
        // keys are compared as angles: 0 and 360 degrees differ, and the turn between them is
        // kept.
        _constant = Array.TrueForAll(values, v => v == values[0]);
        _constantPose = _euler ? EulerAsRotation(values[0]) : values[0];
    }

    /// <summary>What the track writes, and where.</summary>
    internal PoseBinding Binding { get; }

    public string Path => Binding.Path;

    /// <summary>The transform property; meaningless for a <see cref="PoseChannel.Float"/> track.</summary>
    internal AnimatedProperty Property { get; }

    internal PoseChannel Channel => Binding.Channel;

    /// <summary>The file the track came from, for messages.</summary>
    public AssetSource Source { get; }

    /// <summary>The track's JSON path in <see cref="Source"/>, for messages.</summary>
    public string At { get; }

    public static PreparedTrack Create(AnimationTrack track, float clipLength, AssetSource source, string path)
    {
        // An undefined value would otherwise reach the default case in Sample and play as linear.
        if (!Enum.IsDefined(track.Interpolation))
        {
            throw source.Error($"{path}.interpolation", "is not an interpolation");
        }
        // Null reads as empty. A non-empty component makes this a float track whose property name
        // is only required to be present; without a component the name must be a transform
        // property, or empty, which leaves the enum's default.
        string component = track.Component ?? "";
        string propertyName = track.Property ?? "";
        AnimatedProperty property = default;
        PoseChannel channel;
        if (component.Length > 0)
        {
            if (propertyName.Length == 0)
            {
                throw source.Error($"{path}.property", $"names no float property of {component}");
            }
            channel = PoseChannel.Float;
        }
        else if (propertyName.Length == 0 || (Enum.TryParse(propertyName, ignoreCase: false, out property) && Enum.IsDefined(property)))
        {
            channel = property switch
            {
                AnimatedProperty.LocalPosition => PoseChannel.Position,
                AnimatedProperty.LocalScale => PoseChannel.Scale,
                _ => PoseChannel.Rotation,
            };
        }
        else
        {
            throw source.Error(
                $"{path}.property",
                $"{Quote.Text(propertyName)} is not a transform property (one of {string.Join(", ", Enum.GetNames<AnimatedProperty>())}); a component's float needs \"component\" as well");
        }
        // The constructor and both sampling methods read the first value without checking for it.
        if (track.Keys.Count == 0)
        {
            throw source.Error($"{path}.keys", "has no key frames");
        }
        int width = channel switch
        {
            PoseChannel.Float => 1,
            PoseChannel.Rotation when property == AnimatedProperty.LocalRotation => 4,
            _ => 3,
        };
        var times = new float[track.Keys.Count];
        var values = new Vector4[track.Keys.Count];
        for (int i = 0; i < track.Keys.Count; i++)
        {
            string at = $"{path}.keys[{i}]";
            AnimationKey key = track.Keys[i] ?? throw source.Error(at, "is empty");
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too.
            if (!(key.Time >= 0f && key.Time <= clipLength))
            {
                throw source.Error($"{at}.time", $"{key.Time} s lies outside the clip (0 to {clipLength} s)");
            }
            // Strictly rising times keep the spans that Sample and Tangents divide by above zero;
            // two keys at the same time are refused.
            if (i > 0 && !(key.Time > times[i - 1]))
            {
                throw source.Error($"{at}.time", $"{key.Time} s does not come after the previous key at {times[i - 1]} s");
            }
            if (key.Value.Count != width || key.Value.Exists(static v => !float.IsFinite(v)))
            {
                string what = channel == PoseChannel.Float ? $"{component}.{propertyName}" : propertyName;
                throw source.Error($"{at}.value", $"needs {(width == 1 ? "1 finite number" : $"{width} finite numbers")} for {what}");
            }
            times[i] = key.Time;
            // Unused components are zero, so they never affect the constant test or the
            // interpolation.
            Vector4 v = width switch
            {
                4 => new Vector4(key.Value[0], key.Value[1], key.Value[2], key.Value[3]),
                3 => new Vector4(key.Value[0], key.Value[1], key.Value[2], 0f),
                _ => new Vector4(key.Value[0], 0f, 0f, 0f),
            };
            if (width == 4)
            {
                // Tested before normalizing, which would divide by a length of zero; the limit is
                // a length of about 0.000001.
                if (v.LengthSquared() < 1e-12f)
                {
                    throw source.Error($"{at}.value", "is not a rotation (all zero)");
                }
                v = Vector4.Normalize(v);
                // Neighbouring keys on the same hemisphere, so interpolation takes the short way round.
                if (i > 0 && Vector4.Dot(values[i - 1], v) < 0f)
                {
                    // A quaternion and its negation are the same rotation. The comparison uses the
                    // previous key as already stored, so a flip carries along the track, and a key
                    // q followed by -q is stored as q twice and counts as constant.
                    v = -v;
                }
            }
            values[i] = v;
        }
        // Transform tracks leave component and member empty, so a quaternion track and an Euler
        // track on the same path have equal bindings.
        var binding = channel == PoseChannel.Float
            ? new PoseBinding(track.Path ?? "", channel, component, propertyName)
            : new PoseBinding(track.Path ?? "", channel, "", "");
        return new PreparedTrack(binding, property, track.Interpolation, times, values, source, path);
    }

    /// <summary>
    /// What the track writes at <paramref name="time"/> seconds: <see cref="Sample"/>, with Euler angles turned into a
    /// rotation (x, y, z, w).
    /// </summary>
    internal Vector4 SamplePose(float time)
    {
        if (_constant)
        {
            return _constantPose;
        }
        Vector4 v = Sample(time);
        return _euler ? EulerAsRotation(v) : v;
    }

    /// <summary>The track's value at <paramref name="time"/> seconds (held before the first and after the last key).</summary>
    public Vector4 Sample(float time)
    {
        if (_constant)
        {
            return _values[0];
        }
        float[] times = _times;
        int last = times.Length - 1;
        if (time <= times[0])
        {
            return _values[0];
        }
        if (time >= times[last])
        {
            return _values[last];
        }
        // Halves the range while keeping times[lo] <= time < times[hi]. With keys at 0, 1, 2 and 4
        // s, a time of 2.5 s ends at the keys for 2 and 4, giving a span of 2 and u = 0.25. A time
        // exactly on a key picks that key as lo, so a step track changes right there.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = times[hi] - times[lo];
        float u = (time - times[lo]) / span;
        Vector4 a = _values[lo];
        Vector4 b = _values[hi];
        switch (_interpolation)
        {
            case KeyInterpolation.Step:
                return a;
            case KeyInterpolation.Smooth:
                float u2 = u * u;
                float u3 = u2 * u;
                // Cubic Hermite curve. Tangents are per second, so the span scales them to u. At u
                // = 0.5 the weights are 0.5 for each value, and 0.125 and -0.125 for the scaled
                // tangents.
                Vector4 h = (((2f * u3) - (3f * u2) + 1f) * a)
                    + ((u3 - (2f * u2) + u) * span * _tangents[lo])
                    + (((-2f * u3) + (3f * u2)) * b)
                    + ((u3 - u2) * span * _tangents[hi]);
                // Blending the four components separately does not keep unit length, which a
                // rotation needs.
                return _quaternion ? Vector4.Normalize(h) : h;
            default:
                if (_quaternion)
                {
                    Quaternion q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), u);
                    return new Vector4(q.X, q.Y, q.Z, q.W);
                }
                // Euler angles are blended as plain numbers and converted afterwards, so keys at 0
                // and 360 degrees give a full turn.
                return Vector4.Lerp(a, b, u);
        }
    }

    private static Vector4 EulerAsRotation(Vector4 degrees)
    {
        Quaternion q = Euler.ToQuaternion(new Vector3(degrees.X, degrees.Y, degrees.Z));
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>
    /// The tangent of an inner key is the plain average of the slopes on either side: times 0, 1, 3
    /// with values 0, 2, 2 give slopes 2 and 0, so 1. The first and last stay zero, so the curve
    /// leaves and arrives flat.
    /// </summary>
    private static Vector4[] Tangents(float[] times, Vector4[] values)
    {
        var tangents = new Vector4[values.Length];
        for (int i = 1; i < values.Length - 1; i++)
        {
            tangents[i] = (((values[i + 1] - values[i]) / (times[i + 1] - times[i])) + ((values[i] - values[i - 1]) / (times[i] - times[i - 1]))) * 0.5f;
        }
        return tangents;
    }
}
