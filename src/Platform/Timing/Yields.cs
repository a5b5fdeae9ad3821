namespace FeverBoard.Platform.Timing;

/// <summary>Yielded by a routine to resume at the end of the current frame, after rendering.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The shared instance; yielding it allocates nothing.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yielded by a routine to resume once the given seconds of scaled time have passed.</summary>
/// <remarks>An instance may be kept and yielded again; the wait starts at each yield.</remarks>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>Scaled seconds to wait.</summary>
    public float Seconds { get; set; } = seconds;
}
