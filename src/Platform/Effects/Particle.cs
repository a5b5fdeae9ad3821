using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Effects;

/// <summary>
/// One live particle of a <see cref="ParticleEmitter"/>: where it is (in the emitter's space), how fast it moves,
/// how old it is against its own lifetime, and the random tint and size factor it was born with.
/// </summary>
public struct Particle
{
    /// <summary>World position, or position in the emitter's local frame when the emitter simulates in local space.</summary>
    public Vector3 Position;

    /// <summary>Units per second, in the same space as <see cref="Position"/>.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds of scaled time since birth.</summary>
    internal float Age;

    /// <summary>Seconds this particle lives; it is removed the step its age reaches this.</summary>
    internal float Lifetime;

    /// <summary>Multiplies the emitter's colour over life (one palette entry picked at birth; white without a palette).</summary>
    public Color Tint;

    /// <summary>Multiplies the emitter's size over life.</summary>
    internal float SizeScale;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    internal readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
