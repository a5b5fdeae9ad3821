namespace FeverBoard.Platform.Animation;

/// <summary>A controller checked and turned into indexes, shared by every animator that plays it.</summary>
internal sealed class CompiledController
{
    public required AnimatorController Source { get; init; }

    internal required CompiledParameter[] Parameters { get; init; }

    /// <summary>Parameter index by <see cref="Animator.Hash"/> of its name.</summary>
    internal required Dictionary<int, int> ParameterByHash { get; init; }

    internal required CompiledState[] States { get; init; }

    /// <summary>State index by <see cref="Animator.Hash"/> of its name.</summary>
    internal required Dictionary<int, int> StateByHash { get; init; }

    /// <summary>Transitions from any state, in the designer's order.</summary>
    internal required CompiledTransition[] AnyState { get; init; }

    public required int DefaultState { get; init; }

    /// <summary>Every clip the states play, each once, in order of first use.</summary>
    public required AnimationClip[] Clips { get; init; }

    /// <summary>Every (path, channel) some clip writes; animators bind each to a transform.</summary>
    internal required PoseBinding[] Bindings { get; init; }

    /// <summary>The largest number of clips in one state.</summary>
    internal required int MaxMotions { get; init; }
}

internal sealed record CompiledParameter(string Name, AnimatorParameterType Type, bool DefaultBool, float DefaultFloat);

internal sealed class CompiledState
{
    public required string Name { get; init; }

    internal required int NameHash { get; init; }

    public required float Speed { get; init; }

    public required bool Loop { get; init; }

    /// <summary>Clips of the state: none (an empty state), one, or the points of a 1D blend.</summary>
    internal required CompiledMotion[] Motions { get; init; }

    /// <summary>The float parameter of the blend, or -1.</summary>
    internal required int BlendParameter { get; init; }

    internal CompiledTransition[] Transitions { get; set; } = [];
}

/// <summary>A clip of a state and, for each of its tracks, the index of the binding it writes.</summary>
internal sealed record CompiledMotion(AnimationClip Clip, float Threshold, int[] TrackBindings);

internal sealed record CompiledTransition(
    int Destination,
    CompiledCondition[] Conditions,
    float Duration,
    bool HasExitTime,
    float ExitTime,
    bool CanTransitionToSelf);

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A property of an object below the animator, named by path: a transform channel, or (for
/// <see cref="PoseChannel.Float"/>) the float <paramref name="Member"/> of the component of type <paramref name="Component"/>.
/// </summary>
internal readonly record struct PoseBinding(string Path, PoseChannel Channel, string Component, string Member)
{
    public override string ToString() => Channel == PoseChannel.Float ? $"{Component}.{Member} of '{Path}'" : $"{Channel} of '{Path}'";
}
