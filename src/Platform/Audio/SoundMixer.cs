namespace FeverBoard.Platform.Audio;

/// <summary>
/// Mixes the game's sounds and its music in software, at the game's clock, into one mono stream for its sinks (the
/// audio device, a WAV file). A sound asked for in a frame starts at that frame's sample exactly: the mix is first
/// brought up to the clock, so every frame's sounds line up however the frame's calls are ordered. Effects and
/// music have their own volumes under the master volume, and the sum passes a peak limiter, so the output never
/// clips however many sounds pile up. A pause holds what plays (see <see cref="SetPaused"/>) and writes silence for
/// its time. Nothing here reads the game's state or its random source, so sound cannot
/// change a run. Allocates nothing once its sounds are loaded. Main thread only.
/// </summary>
public sealed class SoundMixer : ISoundOutput
{
    /// <summary>The loudest sample the limiter lets through, a decibel below full scale.</summary>
    public const float Ceiling = 0.89f;

    private const int VoiceCount = 32;
    private const int ChunkSamples = 1024;
    private const int Rate = SoundSynth.SampleRate;

    // Per-sample steps of the smoothing: volumes settle in about 10 ms, the limiter lets go over about 150 ms, a
    // layer of the music fades over about a quarter of a second, the speed glides over about 150 ms.
    private static readonly float VolumeStep = 1f - MathF.Exp(-1f / (0.01f * Rate));
    private static readonly float ReleaseStep = 1f - MathF.Exp(-1f / (0.15f * Rate));
    private static readonly float LayerStep = 1f / (0.25f * Rate);
    private static readonly float RateStep = 1f - MathF.Exp(-1f / (0.15f * Rate));
    private static readonly float StopStep = 1f / (0.02f * Rate);

    // A pause fades the mix out over 10 ms (and back in on resume), so it neither clicks nor loses more than that.
    private static readonly float PauseStep = 1f / (0.01f * Rate);
    private static readonly int PauseFadeSamples = (int)MathF.Ceiling(1f / PauseStep);

    private readonly Func<double> _clock;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly float[] _effectsSum = new float[ChunkSamples];
    private readonly float[] _heldSum = new float[ChunkSamples];
    private readonly float[] _musicSum = new float[ChunkSamples];
    private readonly short[] _pcm = new short[ChunkSamples];
    private readonly List<IAudioSink> _sinks = [];

    private SoundMix _target = SoundMix.Full;
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private float _limiter = 1f;
    private long _rendered;
    private bool _paused;
    private float _running = 1f;

    private MusicTrack? _track;
    private float[] _layerGain = [];
    private MusicCue _cue = MusicCue.Stopped;
    private bool _musicOn;
    private float _musicFade;
    private double _musicPosition;
    private float _musicRate = 1f;
    private SoundClip? _finale;
    private float _finaleVolume;
    private bool _finaleWaits;

    /// <param name="clock">The game's clock in seconds; the mix is rendered up to it.</param>
    public SoundMixer(Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Samples rendered so far, from the clock's zero.</summary>
    public long Rendered => _rendered;

    /// <summary>The volumes last asked for.</summary>
    public SoundMix Mix => _target;

    /// <summary>Whether the music loop is playing (or fading out after a stop).</summary>
    public bool MusicPlaying => _musicOn || _musicFade > 0f;

    /// <summary>Whether the mix stands still: its sounds and music hold their places and the sinks get silence.</summary>
    public bool Paused => _paused;

    /// <summary>Adds a sink that takes every sample rendered from now on.</summary>
    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public void LoadMusic(MusicTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _track = track;
        _layerGain = new float[track.Layers.Count];
        _musicOn = false;
        _musicFade = 0f;
        _musicPosition = 0;
        _cue = MusicCue.Stopped;
    }

    public void SetMix(SoundMix mix)
    {
        _target = new SoundMix(Clamp01(mix.Master), Clamp01(mix.Music), Clamp01(mix.Effects));
        if (IsQuiet())
        {
            // Nothing sounding, so nothing to glide from: the new volumes hold from the next sample.
            (_master, _music, _effects) = (_target.Master, _target.Music, _target.Effects);
        }
    }

    public void SetMusic(MusicCue cue)
    {
        if (cue == _cue)
        {
            return;
        }
        Advance();
        bool start = cue.Playing && !_cue.Playing;
        _cue = cue;
        if (_track is null)
        {
            return;
        }
        if (start)
        {
            // A new start plays from the top, its layers coming in as they fade in.
            _musicOn = true;
            _musicFade = 1f;
            _musicPosition = 0;
            _musicRate = ClampRate(cue.Rate);
            Array.Clear(_layerGain);
            _layerGain[0] = 1f;
        }
        else if (!cue.Playing && !_finaleWaits)
        {
            // A finale on its way stops the loop on its own beat.
            _musicOn = false;
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }
        // What was heard up to now stays heard: the pause begins (or ends) at the clock's current sample.
        Advance();
        _paused = paused;
        if (paused)
        {
            // The sounds playing now wait with the music; those asked for during the pause (the pause card's
            // clicks) play as they come.
            for (int i = 0; i < _voices.Length; i++)
            {
                _voices[i].Held = _voices[i].Clip is not null;
            }
        }
    }

    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_clips.TryGetValue(name, out SoundClip? clip) || clip.Samples.Length == 0)
        {
            return;
        }
        Advance();
        float gain = Clamp01(volume);
        if (_track is not null && name == _track.FinaleName && _musicOn)
        {
            // Held for the next beat of the loop, which stops as it starts.
            _finale = clip;
            _finaleVolume = gain;
            _finaleWaits = true;
            return;
        }
        _ = Start(clip, gain, pitch);
    }

    /// <summary>Renders the mix up to the clock and hands it to the sinks.</summary>
    public void Advance()
    {
        double seconds = _clock();
        long target = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds * Rate) : 0;
        while (_rendered < target)
        {
            // A fade to a pause is rendered alone, so the sounds move on by the fade and not by a whole chunk.
            int n = (int)Math.Min(_paused && _running > 0f ? PauseFadeSamples : ChunkSamples, target - _rendered);
            Render(n);
            _rendered += n;
        }
    }

    private int Start(SoundClip clip, float gain, float pitch)
    {
        // A free voice, else the one nearest its end: the sound cut is the one with least left to say.
        int pick = 0;
        double leastLeft = double.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip is null)
            {
                pick = i;
                break;
            }
            double left = (v.Clip.Samples.Length - v.Position) / v.Step;
            if (left < leastLeft)
            {
                leastLeft = left;
                pick = i;
            }
        }
        float step = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.25f, 4f) * clip.SampleRate / Rate;
        _voices[pick] = new Voice { Clip = clip, Position = 0, Step = step, Gain = gain };
        return pick;
    }

    private void Render(int n)
    {
        // Paused and faded out: the held sounds and the music wait where they are.
        bool still = _paused && _running <= 0f;
        if (still && !AnyFreeVoice())
        {
            Span<short> silence = _pcm.AsSpan(0, n);
            silence.Clear();
            for (int i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(silence);
            }
            return;
        }
        Span<float> effects = _effectsSum.AsSpan(0, n);
        Span<float> held = _heldSum.AsSpan(0, n);
        Span<float> music = _musicSum.AsSpan(0, n);
        effects.Clear();
        held.Clear();
        music.Clear();
        RenderVoices(effects, held, still);
        if (!still)
        {
            RenderMusic(music, held);
        }
        Span<short> pcm = _pcm.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            _master += (_target.Master - _master) * VolumeStep;
            _music += (_target.Music - _music) * VolumeStep;
            _effects += (_target.Effects - _effects) * VolumeStep;
            _running = _paused ? MathF.Max(0f, _running - PauseStep) : MathF.Min(1f, _running + PauseStep);
            float s = (((effects[i] + (held[i] * _running)) * _effects) + (music[i] * _music * _running)) * _master;
            // Instant attack, slow release: the gain is never above what keeps this sample under the ceiling.
            float size = MathF.Abs(s);
            float allowed = size > Ceiling ? Ceiling / size : 1f;
            _limiter = allowed < _limiter ? allowed : MathF.Min(allowed, _limiter + ((1f - _limiter) * ReleaseStep));
            pcm[i] = (short)Math.Clamp(MathF.Round(s * _limiter * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(pcm);
        }
    }

    // The held voices (those of a pause) go into their own sum, faded with the pause, and stand still with it.
    private void RenderVoices(Span<float> free, Span<float> held, bool still)
    {
        for (int v = 0; v < _voices.Length; v++)
        {
            ref Voice voice = ref _voices[v];
            if (voice.Clip is null || (voice.Held && still))
            {
                continue;
            }
            AddVoice(ref voice, voice.Held ? held : free);
        }
    }

    private bool AnyFreeVoice()
    {
        foreach (Voice v in _voices)
        {
            if (v.Clip is not null && !v.Held)
            {
                return true;
            }
        }
        return false;
    }

    private static void AddVoice(ref Voice voice, Span<float> into)
    {
        short[] samples = voice.Clip!.Samples;
        float gain = voice.Gain / short.MaxValue;
        for (int i = 0; i < into.Length; i++)
        {
            int at = (int)voice.Position;
            if (at >= samples.Length)
            {
                voice = default;
                return;
            }
            float frac = (float)(voice.Position - at);
            float a = samples[at];
            float b = at + 1 < samples.Length ? samples[at + 1] : 0f;
            into[i] += (a + ((b - a) * frac)) * gain;
            voice.Position += voice.Step;
        }
    }

    /// <summary>
    /// The loop at its gliding speed, each layer fading towards in or out; on the first beat after a finale was
    /// asked for, the loop stops (a 20 ms fade against a click) and the finale starts on the effects.
    /// </summary>
    private void RenderMusic(Span<float> into, Span<float> effects)
    {
        if (_track is not { } track || (!_musicOn && _musicFade <= 0f))
        {
            if (_finaleWaits)
            {
                StartFinale(effects, 0);
            }
            return;
        }
        IReadOnlyList<short[]> layers = track.Layers;
        int length = track.Length;
        int beat = track.BeatSamples;
        float targetRate = ClampRate(_cue.Rate);
        int wanted = Math.Clamp(_cue.Layers, 0, layers.Count - 1);
        const float Scale = 1f / short.MaxValue;
        for (int i = 0; i < into.Length; i++)
        {
            _musicRate += (targetRate - _musicRate) * RateStep;
            double next = _musicPosition + _musicRate;
            if (_finaleWaits && _musicOn && Math.Floor(next / beat) != Math.Floor(_musicPosition / beat))
            {
                _musicOn = false;
                StartFinale(effects, i);
            }
            if (!_musicOn)
            {
                _musicFade = MathF.Max(0f, _musicFade - StopStep);
                if (_musicFade <= 0f)
                {
                    return;
                }
            }
            int at = (int)_musicPosition;
            float frac = (float)(_musicPosition - at);
            int after = at + 1 < length ? at + 1 : 0;
            float s = 0f;
            for (int l = 0; l < layers.Count; l++)
            {
                float g = _layerGain[l];
                float goal = l <= wanted ? 1f : 0f;
                g = g < goal ? MathF.Min(goal, g + LayerStep) : MathF.Max(goal, g - LayerStep);
                _layerGain[l] = g;
                if (g > 0f)
                {
                    short[] layer = layers[l];
                    s += (layer[at] + ((layer[after] - layer[at]) * frac)) * g;
                }
            }
            into[i] += s * Scale * _musicFade;
            _musicPosition = next >= length ? next - length : next;
        }
    }

    private void StartFinale(Span<float> effects, int at)
    {
        _finaleWaits = false;
        if (_finale is not { } clip)
        {
            return;
        }
        _finale = null;
        // The finale's first samples in this chunk, from its beat on; the rest of it plays in the chunks that follow.
        AddVoice(ref _voices[Start(clip, _finaleVolume, 1f)], effects[at..]);
    }

    private bool IsQuiet()
    {
        if (MusicPlaying || _finaleWaits)
        {
            return false;
        }
        foreach (Voice v in _voices)
        {
            if (v.Clip is not null)
            {
                return false;
            }
        }
        return true;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float ClampRate(float r) => float.IsFinite(r) ? Math.Clamp(r, 0f, 2f) : 1f;

    private struct Voice
    {
        public SoundClip? Clip;
        public double Position;
        public float Step;
        public float Gain;
        public bool Held;
    }
}
