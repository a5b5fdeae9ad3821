namespace FeverBoard.Platform.Animation;

/// <summary>
/// A way from one state (or, with <see cref="AnyState"/> as <see cref="From"/>, from every state) to another: taken
/// when all its conditions hold (and its exit time is reached, if it has one), with a cross-fade.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The value of <see cref="From"/> that means every state.</summary>
    internal const string AnyState = "*";

    /// <summary>Name of the source state, or "*" for any state.</summary>
    [AssetField("from")]
    public string From = "";

    [AssetField("to")]
    public string To = "";

    /// <summary>All must hold; triggers among them are consumed when the transition is taken.</summary>
    [AssetField("conditions")]
    public List<AnimatorCondition> Conditions = [];

    /// <summary>Cross-fade time in seconds of the animator's (scaled) playback; 0 switches at once.</summary>
    [AssetField("duration")]
    public float Duration;

    /// <summary>Whether the transition also waits for <see cref="ExitTime"/>.</summary>
    [AssetField("hasExitTime")]
    public bool HasExitTime;

    /// <summary>Normalized time of the source state; below 1 on a looping state it is reached once in every loop.</summary>
    [AssetField("exitTime")]
    public float ExitTime = 1f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    [AssetField("canTransitionToSelf")]
    public bool CanTransitionToSelf;
}

/// <summary>How a condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float is greater than the threshold.</summary>
    Greater,

    /// <summary>A float is less than the threshold.</summary>
    Less,
}

/// <summary>One test of a transition.</summary>
public sealed class AnimatorCondition
{
    [AssetField("parameter")]
    public string Parameter = "";

    [AssetField("mode")]
    public AnimatorConditionMode Mode;

    [AssetField("threshold")]
    public float Threshold;
}
