namespace FeverBoard.Platform.Audio;

/// <summary>
/// Where the game's sounds go: the desktop host's audio device, a silent stand-in when there is none, or a
/// recording stand-in in tests. Sounds are loaded once by name at start-up and played by that name; playing must
/// not allocate. Main thread only.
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
}
