using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Splines;

/// <summary>A mark at a fraction of a follower's spline, raised once each time the follower passes it, either way.</summary>
public sealed class SplineTrigger
{
    /// <summary>Where the mark stands, as a fraction of the spline's length.</summary>
    [DesignerField("position")]
    public double Position;

    /// <summary>The designer's label, for logs and lookups.</summary>
    [DesignerField("name")]
    public string Name = "";

    /// <summary>Raised when the follower passes the mark.</summary>
    internal event Action? Triggered;

    internal void Raise() => Triggered?.Invoke();
}
