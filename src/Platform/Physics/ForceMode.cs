namespace FeverBoard.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step: the velocity changes by force x step / mass at that step.</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the next fixed step whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: the velocity changes by impulse / mass at once.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, at once, whatever the mass.</summary>
    VelocityChange,
}
