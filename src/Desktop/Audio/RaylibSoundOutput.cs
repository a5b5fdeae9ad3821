using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Audio;

/// <summary>
/// Plays sounds through raylib's audio device. Without a device (a CI machine, Xvfb) it says so in one log line
/// and stays silent; the game runs on unchanged. Each sound has a few voices (raylib aliases sharing the samples),
/// so a sound repeated quickly overlaps instead of cutting itself off. One thread at a time: the one that opened it
/// until it is handed over (raylib's audio keeps no per-thread state), then the main thread.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>The log line of a run that found no audio device.</summary>
    public const string NoDeviceLine = "No audio device could be opened; the game runs without sound.";

    private const int VoicesPerSound = 4;

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly bool _ready;

    private RaylibSoundOutput(bool ready) => _ready = ready;

    /// <summary>
    /// Opens the default audio device on the calling thread; a failure leaves a silent output and one line in
    /// <paramref name="log"/>. raylib's own log should be routed through <see cref="RaylibLog"/> first: its lines
    /// about the device are dropped while it opens.
    /// </summary>
    public static RaylibSoundOutput Open(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // raylib reports a missing device in several warnings of its own; ours is the one line that says what follows.
        AlsaQuiet.Install();
        RaylibLog.QuietOnThisThread(true);
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            RaylibLog.QuietOnThisThread(false);
        }
        if (!ready)
        {
            log.Info(NoDeviceLine);
        }
        return new RaylibSoundOutput(ready);
    }

    /// <summary>
    /// Opens the device on a thread of its own and, when one was found, loads the clips <paramref name="sounds"/>
    /// makes (they are not made for a silent output). The task ends with the output, ready to hand to the main
    /// thread, or with what went wrong, the device closed again.
    /// </summary>
    public static Task<ISoundOutput> OpenAside(Log log, Func<IReadOnlyList<SoundClip>> sounds)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(sounds);
        var opened = new TaskCompletionSource<ISoundOutput>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            RaylibSoundOutput? output = null;
            try
            {
                output = Open(log);
                if (output.IsAudible)
                {
                    foreach (SoundClip clip in sounds())
                    {
                        output.Load(clip);
                    }
                }
                opened.SetResult(output);
            }
            catch (Exception e)
            {
                output?.Dispose();
                opened.SetException(e);
            }
        })
        {
            // A device that never answers must not keep the process alive at its end.
            IsBackground = true,
            Name = "Audio opening",
        };
        thread.Start();
        return opened.Task;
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
