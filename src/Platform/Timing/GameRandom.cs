using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace FeverBoard.Platform.Timing;

/// <summary>
/// The one source of randomness of an engine, seedable so that tests and replays repeat exactly.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed last given; replays store it.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    [MemberNotNull(nameof(_random))]
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A float in [a, b], both ends included (a may exceed b).</summary>
    public float Range(float a, float b) => a + ((b - a) * Value);

    /// <summary>An int in [a, b): b is excluded; when b &lt;= a the result is a.</summary>
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// <summary>A uniformly distributed point on the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: uniform z and angle give a uniform distribution over the sphere.
            float z = (float)((_random.NextDouble() * 2.0) - 1.0);
            float angle = (float)(_random.NextDouble() * Math.PI * 2.0);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    internal Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt((float)_random.NextDouble());
}
