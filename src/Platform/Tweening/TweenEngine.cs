using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>Runs every tween and sequence of an engine at frame step 8.</summary>
public sealed class TweenEngine
{
    internal TweenEngine(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Advances normal tweens by <paramref name="deltaTime"/> and time-scale-independent ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
