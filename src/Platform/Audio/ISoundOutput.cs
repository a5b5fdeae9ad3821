namespace FeverBoard.Platform.Audio;

/// <summary>
/// Where the game's sounds go: the mixer in front of the desktop's audio device or a WAV file, a silent stand-in
/// when there is none, or a recording stand-in in tests. Sounds are loaded once by name at start-up and played by
/// that name; playing must not allocate. Main thread only. The members with bodies are those an output without a
/// mix of its own (a stand-in) may ignore.
/// </summary>
public interface ISoundOutput
{
    /// <summary>Makes <paramref name="clip"/> playable under its name, replacing a clip loaded earlier under it.</summary>
    void Load(SoundClip clip);

    /// <summary>
    /// Starts the sound called <paramref name="name"/> once at <paramref name="volume"/> (0 to 1) and
    /// <paramref name="pitch"/> (1 plays it as made, 2 an octave higher); an unknown name plays nothing.
    /// </summary>
    void Play(string name, float volume = 1f, float pitch = 1f);

    /// <summary>Sets the volumes of the mix, heard from the next sample on.</summary>
    void SetMix(SoundMix mix)
    {
    }

    /// <summary>Makes <paramref name="track"/> the music, replacing any earlier one.</summary>
    void LoadMusic(MusicTrack track)
    {
    }

    /// <summary>What the music should be doing now; sent every frame, acted on when it changes.</summary>
    void SetMusic(MusicCue cue)
    {
    }

    /// <summary>
    /// Holds the sounds playing and the music where they are (true) or lets them go on from there (false); the
    /// clock's time in between is silent but for sounds asked for meanwhile, which play. The engine sets it with its
    /// own pause.
    /// </summary>
    void SetPaused(bool paused)
    {
    }

    /// <summary>Brings the output up to the game's clock; the engine calls it at the end of every frame.</summary>
    void Advance()
    {
    }
}

/// <summary>
/// The volumes of the mix, each from 0 (silent) to 1 (as made): every sound is scaled by <see cref="Master"/> and
/// by <see cref="Music"/> or <see cref="Effects"/>, whichever bus it plays on.
/// </summary>
public readonly record struct SoundMix(float Master, float Music, float Effects)
{
    /// <summary>Every sound as made.</summary>
    public static SoundMix Full => new(1f, 1f, 1f);

    /// <summary>Nothing heard.</summary>
    public static SoundMix Silent => new(0f, 0f, 0f);
}

/// <summary>
/// What the music does: whether it plays, how many of its layers above the base are in (0 to the track's count),
/// and its speed (1 as made, 0.5 half speed and an octave down, 0 held still).
/// </summary>
public readonly record struct MusicCue(bool Playing, int Layers, float Rate)
{
    /// <summary>No music.</summary>
    public static MusicCue Stopped => new(false, 0, 1f);
}
