namespace FeverBoard.Platform.Effects;

/// <summary>How the renderer blends an emitter's quads over the scene.</summary>
public enum ParticleBlend
{
    /// <summary>Adds light: sparks, glows and flashes; the order of drawing does not matter.</summary>
    Additive,

    /// <summary>Covers what is behind by the particle's alpha: dust, smoke, confetti.</summary>
    Alpha,
}
