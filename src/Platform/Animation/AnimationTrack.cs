namespace FeverBoard.Platform.Animation;

/// <summary>What a track of a clip animates on its transform.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; key values are x, y, z.</summary>
    LocalPosition,

    /// <summary>Local rotation as a quaternion; key values are x, y, z, w.</summary>
    LocalRotation,

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y), interpolated as angles so turns beyond 360 degrees keep their size.</summary>
    LocalEulerAngles,

    /// <summary>Local scale; key values are x, y, z.</summary>
    LocalScale,
}

/// <summary>How a track moves between two key frames.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight between keys (rotations along the shorter arc).</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>A cubic Hermite curve through the keys, Catmull-Rom tangents inside and flat at the first and last key.</summary>
    Smooth,
}

/// <summary>
/// Key frames of one property of one object below the animator (by path of child names; "" is the animator's own
/// object): a transform property, or, when <see cref="Component"/> names a component, a float member of it.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>Child names separated by '/', relative to the animator's object; "" is the object itself.</summary>
    [AssetField("path")]
    public string Path = "";

    /// <summary>
    /// The type name of a component on the object whose float <see cref="Property"/> the track animates ("CanvasGroup");
    /// empty for the transform. The first component of that type (or of a type derived from it) is animated.
    /// </summary>
    [AssetField("component")]
    public string Component = "";

    /// <summary>
    /// For the transform, one of <see cref="AnimatedProperty"/>'s names (empty means LocalPosition); for a component,
    /// the name of a public float property with a setter or a public float field ("Alpha").
    /// </summary>
    [AssetField("property")]
    public string Property = "";

    [AssetField("interpolation")]
    public KeyInterpolation Interpolation;

    /// <summary>Key frames in ascending time.</summary>
    [AssetField("keys")]
    public List<AnimationKey> Keys = [];
}

/// <summary>One key frame: a time in seconds and the property's value (3 numbers, 4 for a quaternion, 1 for a component's float).</summary>
public sealed class AnimationKey
{
    [AssetField("time")]
    public float Time;

    [AssetField("value")]
    public List<float> Value = [];
}

/// <summary>A call made when playback passes <see cref="Time"/>: the public method <see cref="Function"/>, with <see cref="IntParameter"/>, on every component of the animator's object that has one.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    [AssetField("time")]
    public float Time;

    /// <summary>Name of a public method taking one int (or nothing).</summary>
    [AssetField("function")]
    public string Function = "";

    [AssetField("intParameter")]
    public int IntParameter;
}
