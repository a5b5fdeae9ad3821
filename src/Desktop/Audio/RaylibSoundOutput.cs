using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Audio;

/// <summary>
/// The game's sound on the desktop: the platform's mixer, at the game's clock, feeding raylib's audio device through
/// one stream, and a WAV file when one was asked for. Without a device (a CI machine, Xvfb) it says so in one log
/// line and the device stays silent; the game runs on unchanged and the file is still written. One thread at a
/// time: the one that opened it until it is handed over (raylib's audio keeps no per-thread state), then the main
/// thread.
/// </summary>
internal sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    /// <summary>The log line of a run that found no audio device.</summary>
    public const string NoDeviceLine = "No audio device could be opened; the game runs without sound.";

    /// <summary>What the settings panel says of a run that found no audio device.</summary>
    public const string NoDeviceReason = "NO AUDIO DEVICE FOUND";

    private readonly SoundMixer _mixer;
    private readonly DeviceStream? _device;
    private readonly WavSink? _file;

    private RaylibSoundOutput(SoundMixer mixer, DeviceStream? device, WavSink? file)
    {
        _mixer = mixer;
        _device = device;
        _file = file;
        if (device is not null)
        {
            mixer.AddSink(device);
        }
        if (file is not null)
        {
            mixer.AddSink(file);
        }
    }

    /// <summary>Whether a device was opened and sounds are heard.</summary>
    public bool IsAudible => _device is not null;

    /// <summary>
    /// Opens the device on a thread of its own and, when one was found or a file is written, loads what
    /// <paramref name="load"/> puts into the mixer (nothing is made for a silent output). The task ends with the
    /// output, ready to hand to the main thread, or with what went wrong, the device closed again.
    /// </summary>
    /// <param name="log">Told in one line when no device is found.</param>
    /// <param name="clock">The game's clock in seconds, read on the main thread only.</param>
    /// <param name="file">Where the mix is also written, owned by the output from now on; null for none.</param>
    /// <param name="load">Loads the sounds and the music into the output, on the opening thread.</param>
    public static Task<ISoundOutput> OpenAside(Log log, Func<double> clock, WavSink? file, Action<ISoundOutput> load)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(load);
        var opened = new TaskCompletionSource<ISoundOutput>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            RaylibSoundOutput? output = null;
            try
            {
                output = new RaylibSoundOutput(new SoundMixer(clock), DeviceStream.Open(log), file);
                if (output.IsAudible || file is not null)
                {
                    load(output);
                }
                opened.SetResult(output);
            }
            catch (Exception e)
            {
                if (output is null)
                {
                    file?.Dispose();
                }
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

    public void Load(SoundClip clip) => _mixer.Load(clip);

    public void Play(string name, float volume = 1f, float pitch = 1f) => _mixer.Play(name, volume, pitch);

    public void SetMix(SoundMix mix) => _mixer.SetMix(mix);

    public void LoadMusic(MusicTrack track) => _mixer.LoadMusic(track);

    public void SetMusic(MusicCue cue) => _mixer.SetMusic(cue);

    public void SetPaused(bool paused) => _mixer.SetPaused(paused);

    public void Advance()
    {
        _mixer.Advance();
        _device?.Feed();
    }

    public void Dispose()
    {
        _device?.Dispose();
        _file?.Dispose();
    }

    /// <summary>
    /// raylib's device and one mono stream on it, fed from a short queue of the mix: the queue takes each frame's
    /// samples, and the stream's buffers are refilled from it whole, so a frame's worth shy of a buffer waits for the
    /// next frame rather than leaving a gap. A queue grown past a tenth of a second (a stalled frame) drops its oldest
    /// samples, so the sound never falls behind the picture.
    /// </summary>
    private sealed class DeviceStream : IAudioSink, IDisposable
    {
        private const int BufferSamples = 1024;
        private const int MostQueued = 4096;

        private readonly AudioStream _stream;
        private readonly short[] _queue = new short[MostQueued];
        private readonly short[] _buffer = new short[BufferSamples];
        private int _start;
        private int _count;

        private DeviceStream(AudioStream stream) => _stream = stream;

        /// <summary>
        /// Opens the default audio device on the calling thread, or returns null with one line in
        /// <paramref name="log"/>. raylib's own log should be routed through <see cref="RaylibLog"/> first: its lines
        /// about the device are dropped while it opens.
        /// </summary>
        public static DeviceStream? Open(Log log)
        {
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
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferSamples);
            AudioStream stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            Raylib.PlayAudioStream(stream);
            return new DeviceStream(stream);
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            foreach (short s in samples)
            {
                if (_count == _queue.Length)
                {
                    _start = (_start + 1) % _queue.Length;
                    _count--;
                }
                _queue[(_start + _count) % _queue.Length] = s;
                _count++;
            }
        }

        /// <summary>Refills the stream's buffers that have been played, while the queue holds a whole buffer.</summary>
        public unsafe void Feed()
        {
            while (_count >= BufferSamples && Raylib.IsAudioStreamProcessed(_stream))
            {
                for (int i = 0; i < BufferSamples; i++)
                {
                    _buffer[i] = _queue[(_start + i) % _queue.Length];
                }
                _start = (_start + BufferSamples) % _queue.Length;
                _count -= BufferSamples;
                fixed (short* data = _buffer)
                {
                    Raylib.UpdateAudioStream(_stream, data, BufferSamples);
                }
            }
        }

        public void Dispose()
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
