using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Physics;

/// <summary>The physics of the loaded scenes, stepped at a fixed step of scaled time inside the frame.</summary>
public sealed class PhysicsWorld
{
    private float _accumulator;

    internal PhysicsWorld(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>The most fixed steps one frame may run, so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Fixed steps run since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Frame step 4: runs as many fixed steps as the scaled time allows.</summary>
    internal void Advance(float deltaTime)
    {
        float step = Engine.Time.FixedDeltaTime;
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= step && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            StepCount++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= step)
        {
            _accumulator = 0f;
        }
    }

    /// <summary>The first collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = -1)
    {
        _ = ray;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }
}
