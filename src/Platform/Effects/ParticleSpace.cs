namespace FeverBoard.Platform.Effects;

/// <summary>Where an emitter's particles live once born.</summary>
public enum ParticleSpace
{
    /// <summary>Left behind in the world as the emitter moves (dust, trails).</summary>
    World,

    /// <summary>Carried along with the emitter's transform (a glow around the rider).</summary>
    Local,
}
