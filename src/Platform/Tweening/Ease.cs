namespace FeverBoard.Platform.Tweening;

/// <summary>Named easing functions: how a tween's normalised time maps to its progress.</summary>
/// <remarks>
/// "In" eases start slowly, "Out" eases end slowly, "InOut" eases do both. Back and Elastic overshoot
/// the end value; Bounce settles onto it.
/// </remarks>
public enum Ease
{
    /// <summary>Use the tween engine's default ease (out-quad unless changed).</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>3t² − 2t³: the curve of the default animation curve, without building one.</summary>
    SmoothStep,
}
