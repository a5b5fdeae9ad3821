namespace FeverBoard.Platform.Animation;

/// <summary>
/// A state of a controller: one clip, or a 1D blend of clips by a float parameter (when <see cref="Blend"/> has
/// entries), played at <see cref="Speed"/>, looping or holding its last pose.
/// </summary>
public sealed class AnimatorState
{
    [AssetField("name")]
    public string Name = "";

    /// <summary>Name of the clip to play: one of the controller's own clips, or a clip asset. Empty plays nothing.</summary>
    [AssetField("clip")]
    public string Clip = "";

    /// <summary>The float parameter that places the blend.</summary>
    [AssetField("blendParameter")]
    public string BlendParameter = "";

    /// <summary>Clips of a 1D blend with their parameter values, in ascending order of threshold.</summary>
    [AssetField("blend")]
    public List<AnimatorBlendMotion> Blend = [];

    /// <summary>Multiplies the playback of this state.</summary>
    [AssetField("speed")]
    public float Speed = 1f;

    /// <summary>Whether the state starts over at its end; if not, it holds its last pose while its time runs on.</summary>
    [AssetField("loop")]
    public bool Loop = true;
}

/// <summary>A clip of a 1D blend and the parameter value at which it plays alone.</summary>
public sealed class AnimatorBlendMotion
{
    [AssetField("clip")]
    public string Clip = "";

    [AssetField("threshold")]
    public float Threshold;
}
