namespace FeverBoard.Platform.Audio;

/// <summary>A sound output that plays nothing and keeps what was asked of it, for tests.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    /// <summary>One request to play, in call order.</summary>
    public readonly record struct PlayRequest(string Name, float Volume, float Pitch);

    /// <summary>Every request to play, known names or not.</summary>
    internal List<PlayRequest> Played { get; } = [];

    /// <summary>The clips loaded, by name.</summary>
    public IReadOnlyDictionary<string, SoundClip> Clips => _clips;

    /// <summary>The volumes last set; every sound as made until then.</summary>
    public SoundMix Mix { get; private set; } = SoundMix.Full;

    /// <summary>The music last loaded, or null.</summary>
    public MusicTrack? Music { get; private set; }

    /// <summary>What the music was last asked to do.</summary>
    public MusicCue Cue { get; private set; } = MusicCue.Stopped;

    public void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public void Play(string name, float volume = 1f, float pitch = 1f) => Played.Add(new PlayRequest(name, volume, pitch));

    public void SetMix(SoundMix mix) => Mix = mix;

    public void LoadMusic(MusicTrack track) => Music = track;

    public void SetMusic(MusicCue cue) => Cue = cue;
}
