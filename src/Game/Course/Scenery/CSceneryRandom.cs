namespace FeverBoard.Game.Course;

/// <summary>
/// The scenery's own random source (SplitMix64), seeded from the level: the engine's source belongs to play, and a
/// street of trees must not change the run that a seed replays.
/// </summary>
internal struct CSceneryRandom(ulong seed)
{
    private ulong m_State = seed;

    /// <summary>A source for one stream of a level (one prop on one side), so editing one prop leaves the rest standing.</summary>
    public static CSceneryRandom For(int levelSeed, int stream) =>
        new(((ulong)(uint)levelSeed << 32) ^ ((ulong)(uint)stream * 0x9E3779B97F4A7C15UL));

    public ulong NextBits()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    public float Range(float from, float to) => from + ((to - from) * NextFloat());

    /// <summary>A whole number from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public int Next(int from, int to) => to <= from ? from : from + (int)(NextBits() % (ulong)(to - from));
}
