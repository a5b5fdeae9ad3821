namespace FeverBoard.Platform.Animation;

/// <summary>
/// The playing state of an animator layer: its name and name hash, its normalized time (the whole part counts
/// completed loops; past 1 on a state that does not loop) and its length in seconds at speed 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length)
{
    /// <summary>Whether the state is called <paramref name="name"/> (ordinal).</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>A clip playing in a state, with its blend weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
