using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Audio;

/// <summary>
/// Plays sounds through raylib's audio device. Without a device (a CI machine, Xvfb) it says so in one log line
/// and stays silent; the game runs on unchanged. Each sound has a few voices (raylib aliases sharing the samples),
/// so a sound repeated quickly overlaps instead of cutting itself off. Main thread only.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerSound = 4;

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly bool _ready;

    private RaylibSoundOutput(bool ready) => _ready = ready;

    /// <summary>Opens the default audio device; a failure leaves a silent output and one line in <paramref name="log"/>.</summary>
    public static RaylibSoundOutput Open(Log log)
    {
        // raylib reports a missing device in several warnings of its own; ours is the one line that says what follows.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (!ready)
        {
            log.Info("No audio device could be opened; the game runs without sound.");
        }
        return new RaylibSoundOutput(ready);
    }

    /// <summary>Whether a device was opened and sounds are heard.</summary>
    public bool IsAudible => _ready;

    public unsafe void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_ready || clip.Samples.Length == 0)
        {
            return;
        }
        if (_sounds.Remove(clip.Name, out Voices? old))
        {
            old.Unload();
        }
        Sound sound;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[VoicesPerSound];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }
        _sounds[clip.Name] = new Voices(voices);
    }

    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_ready || !_sounds.TryGetValue(name, out Voices? voices))
        {
            return;
        }
        Sound voice = voices.Next();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (Voices v in _sounds.Values)
        {
            v.Unload();
        }
        _sounds.Clear();
        if (_ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>The voices of one sound, taken in turn; the first owns the samples, the rest are aliases.</summary>
    private sealed class Voices(Sound[] voices)
    {
        private int _next;

        public Sound Next()
        {
            Sound s = voices[_next];
            _next = (_next + 1) % voices.Length;
            return s;
        }

        public void Unload()
        {
            for (int i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }
            Raylib.UnloadSound(voices[0]);
        }
    }
}
