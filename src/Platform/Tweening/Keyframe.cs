using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time)
/// arriving and leaving. In files: <c>{ "time": 0, "value": 0, "inTangent": 0, "outTangent": 0 }</c>.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    [DesignerField("time")]
    private float _time;

    [DesignerField("value")]
    private float _value;

    [DesignerField("inTangent")]
    private float _inTangent;

    [DesignerField("outTangent")]
    private float _outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        _time = time;
        _value = value;
        _inTangent = inTangent;
        _outTangent = outTangent;
    }

    /// <summary>Where the key sits on the curve's time axis.</summary>
    public readonly float Time => _time;

    /// <summary>The curve's value at <see cref="Time"/>.</summary>
    public readonly float Value => _value;

    /// <summary>Slope arriving at the key.</summary>
    internal readonly float InTangent => _inTangent;

    /// <summary>Slope leaving the key.</summary>
    internal readonly float OutTangent => _outTangent;

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);

    public readonly bool Equals(Keyframe other) =>
        _time.Equals(other._time) && _value.Equals(other._value) && _inTangent.Equals(other._inTangent) && _outTangent.Equals(other._outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(_time, _value, _inTangent, _outTangent);

    public override readonly string ToString() => $"({_time}, {_value}; in {_inTangent}, out {_outTangent})";
}
