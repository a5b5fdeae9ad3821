namespace FeverBoard.Platform.Effects;

/// <summary>The picture on each particle's quad.</summary>
public enum ParticleLook
{
    /// <summary>A round spot fading to its rim.</summary>
    Soft,

    /// <summary>A solid square (confetti, shards).</summary>
    Square,
}
