namespace FeverBoard.Platform.Timing;

/// <summary>
/// The frame clock of one engine. Every time-dependent piece reads it; nothing reads the wall clock.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest scaled step a single frame may take, so a stall does not teleport the game.</summary>
    internal const float MaxDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since the last frame: min(real delta, 1/3 s) x <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, independent of <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed physics step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frames per second the desktop host aims for; 0 or less means unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Multiplier of game time; 0 stops scaled time, 0.1 is slow motion.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a number >= 0.");
            }
            _timeScale = value;
        }
    }

    /// <summary>A paused frame: it counts and real time passes, but no scaled time, whatever the scale.</summary>
    internal void AdvancePaused(float realDeltaSeconds)
    {
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0f)
        {
            realDeltaSeconds = 0f;
        }
        UnscaledDeltaTime = realDeltaSeconds;
        DeltaTime = 0f;
        FrameCount++;
        UnscaledTime += realDeltaSeconds;
    }

    internal void Advance(float realDeltaSeconds)
    {
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0f)
        {
            realDeltaSeconds = 0f;
        }
        UnscaledDeltaTime = realDeltaSeconds;
        DeltaTime = MathF.Min(realDeltaSeconds, MaxDeltaTime) * _timeScale;
        FrameCount++;
        Time += DeltaTime;
        UnscaledTime += realDeltaSeconds;
    }
}
