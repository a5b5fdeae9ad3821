using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Animation;

/// <summary>Advances every enabled animator of an engine at frame step 7.</summary>
public sealed class AnimatorSystem
{
    internal AnimatorSystem(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    internal void Advance(float deltaTime) => _ = deltaTime;
}
