namespace FeverBoard.Platform.Splines;

/// <summary>Which way a follower travels along its spline.</summary>
public enum SplineDirection
{
    /// <summary>Towards fraction 1.</summary>
    Forward,

    /// <summary>Towards fraction 0.</summary>
    Backward,
}

/// <summary>What a follower does when it reaches an end of its spline.</summary>
public enum SplineWrapMode
{
    /// <summary>Stops at the end (and reports it once).</summary>
    Clamp,

    /// <summary>Carries on from the other end (reporting each time it passes the end).</summary>
    Loop,
}
