using FeverBoard.Platform.Audio;

namespace FeverBoard.Platform.Tests.Audio;

/// <summary>
/// The software mix at the game's clock: a sound starts at the sample of the frame it was asked for, the volumes
/// scale what each bus adds, the limiter keeps any pile-up under the ceiling, and the music's layers, speed and
/// finale do what their cue says.
/// </summary>
public sealed class SoundMixerTests
{
    private const int Rate = SoundSynth.SampleRate;
    private const short Level = 10_000;

    private double _clock;
    private readonly List<short> _out = [];
    private readonly SoundMixer _mixer;

    public SoundMixerTests()
    {
        _mixer = new SoundMixer(() => _clock);
        _mixer.AddSink(new Capture(_out));
    }

    /// <summary>A clip holding one level for <paramref name="samples"/> samples, so its start and its gain read off the output.</summary>
    private static SoundClip Flat(string name, int samples = 4410, short level = Level) =>
        new(name, Enumerable.Repeat(level, samples).ToArray());

    private void Frame(int frame)
    {
        _clock = frame / 60.0;
        _mixer.Advance();
    }

    private int FirstSoundAt() => _out.FindIndex(s => s != 0);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(61)]
    public void A_sound_starts_at_the_sample_of_the_frame_that_asked_for_it_whatever_the_frames_before_rendered(int frame)
    {
        _mixer.Load(Flat("hit"));
        for (int f = 1; f < frame; f++)
        {
            Frame(f);
        }
        // Asked for in the middle of the frame, before that frame's end renders the mix.
        _clock = frame / 60.0;
        _mixer.Play("hit");
        Frame(frame + 3);

        Assert.Equal((int)Math.Round(frame / 60.0 * Rate), FirstSoundAt());
        Assert.Equal(Level, _out[FirstSoundAt()]);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 0.25f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0f, 0.25f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    public void Master_and_effects_volumes_and_the_sounds_own_volume_multiply(float master, float effects, float music, float expected)
    {
        _mixer.Load(Flat("hit"));
        _mixer.SetMix(new SoundMix(master, music, effects));
        _mixer.Play("hit");
        Frame(6);

        Assert.Equal(expected * Level, _out[2000], 1f);
    }

    [Fact]
    public void A_volume_changed_while_a_sound_plays_glides_to_its_new_level_without_a_step()
    {
        _mixer.Load(Flat("hit", 44_100));
        _mixer.Play("hit");
        Frame(6);
        _mixer.SetMix(new SoundMix(0.5f, 1f, 1f));
        Frame(30);

        int from = (int)Math.Round(6 / 60.0 * Rate);
        int largestStep = 0;
        for (int i = from; i < from + 2000; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(_out[i + 1] - _out[i]));
        }
        Assert.InRange(largestStep, 1, Level / 50);
        Assert.Equal(Level / 2f, _out[from + 4000], 1f);
    }

    [Fact]
    public void Twenty_loud_sounds_at_once_stay_under_the_ceiling_yet_are_heard()
    {
        _mixer.Load(Flat("boom", 8820, short.MaxValue));
        for (int i = 0; i < 20; i++)
        {
            _mixer.Play("boom");
        }
        Frame(12);

        int ceiling = (int)Math.Ceiling(SoundMixer.Ceiling * short.MaxValue);
        Assert.All(_out, s => Assert.InRange(Math.Abs((int)s), 0, ceiling));
        Assert.True(_out.Max(s => Math.Abs((int)s)) > ceiling * 0.95, "the limited mix should sit at the ceiling");
    }

    [Fact]
    public void A_silent_mix_writes_silence_at_the_clocks_length_and_unknown_names_play_nothing()
    {
        _mixer.Load(Flat("hit"));
        _mixer.SetMix(SoundMix.Silent);
        _mixer.Play("hit");
        _mixer.Play("no such sound");
        Frame(30);

        Assert.Equal(Rate / 2, _out.Count);
        Assert.All(_out, s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_sound_whose_voices_are_all_busy_takes_the_voice_nearest_its_end()
    {
        _mixer.Load(Flat("long", 44_100));
        _mixer.Load(Flat("short", 100, 1));
        _mixer.SetMix(new SoundMix(1f / 64f, 1f, 1f));
        for (int i = 0; i < 40; i++)
        {
            _mixer.Play(i == 0 ? "short" : "long");
        }
        Frame(30);

        // 32 voices: the short one and seven long ones gave way, so 32 long voices play on at full sum.
        Assert.Equal(Level * 32f / 64f, _out[10_000], 2f);
    }

    // A track whose base layer counts up one beat to the next and whose second layer is a constant, so the output
    // shows where the loop is and which layers are in.
    private static MusicTrack Track(int beat = 1000, int beats = 8)
    {
        var base_ = new short[beat * beats];
        var top = new short[beat * beats];
        for (int i = 0; i < base_.Length; i++)
        {
            base_[i] = (short)(1000 * (1 + (i / beat)));
            top[i] = 5000;
        }
        return new MusicTrack([base_, top], beat, "fanfare");
    }

    [Fact]
    public void The_music_plays_its_base_then_fades_a_layer_in_and_out_as_the_cue_asks()
    {
        _mixer.LoadMusic(Track());
        _mixer.SetMusic(new MusicCue(true, 0, 1f));
        Frame(6);
        Assert.Equal(1000, _out[10]);

        _mixer.SetMusic(new MusicCue(true, 1, 1f));
        Frame(60);
        int joined = (int)Math.Round(6 / 60.0 * Rate);
        Assert.Equal(5000, Top(joined + (Rate / 2)), 1f);
        // A quarter of a second of fade, not a jump.
        Assert.InRange(Top(joined + (Rate / 8)), 2000, 3000);

        _mixer.SetMusic(new MusicCue(true, 0, 1f));
        Frame(90);
        Assert.Equal(0, Top(_out.Count - 1));
    }

    /// <summary>What the second layer of <see cref="Track"/> adds at output sample <paramref name="i"/>, the music having started at sample 0 at full speed.</summary>
    private int Top(int i) => _out[i] - (1000 * (1 + (i % 8000 / 1000)));

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(0.5f, 2000)]
    public void The_music_runs_at_its_cues_speed(float rate, int samplesPerBeat)
    {
        _mixer.LoadMusic(Track());
        _mixer.SetMusic(new MusicCue(true, 0, rate));
        Frame(12);

        // Beat 3 of the loop begins after three beats at this speed.
        Assert.Equal(4000, _out[(3 * samplesPerBeat) + 5], 30f);
        Assert.Equal(3000, _out[(3 * samplesPerBeat) - 5], 30f);
    }

    [Fact]
    public void The_finale_waits_for_the_next_beat_and_the_loop_stops_as_it_starts()
    {
        _mixer.LoadMusic(Track());
        _mixer.Load(Flat("fanfare", 2000, 20_000));
        _mixer.SetMusic(new MusicCue(true, 0, 1f));
        // 1/60 s is 735 samples: the finale is asked for inside beat 0 and starts on beat 1, at sample 1000.
        _clock = 1 / 60.0;
        _mixer.Play("fanfare");
        // Asked to stop in the same frame, the loop still plays up to the finale's beat.
        _mixer.SetMusic(MusicCue.Stopped);
        Frame(12);

        Assert.Equal(1000, _out[990]);
        // The loop's beat 1 fades out under the finale's first samples.
        Assert.Equal(20_000 + 2000, _out[1001], 20f);
        Assert.False(_mixer.MusicPlaying);
        Assert.Equal(20_000, _out[1950]);
        Assert.Equal(0, _out[3500]);
    }

    [Fact]
    public void Without_music_playing_the_finale_plays_at_once()
    {
        _mixer.LoadMusic(Track());
        _mixer.Load(Flat("fanfare", 2000));
        _clock = 1 / 60.0;
        _mixer.Play("fanfare");
        Frame(12);

        Assert.Equal(735, FirstSoundAt());
    }

    [Fact]
    public void A_pause_holds_a_playing_sound_in_silence_and_it_goes_on_from_where_it_was()
    {
        // A ramp: each sample's value is its place in the clip, so where it resumes reads off the output.
        var ramp = new short[20_000];
        for (int i = 0; i < ramp.Length; i++)
        {
            ramp[i] = (short)i;
        }
        _mixer.Load(new SoundClip("ramp", ramp));
        _mixer.Play("ramp");
        Frame(6);
        _mixer.SetPaused(true);
        Frame(30);
        _mixer.SetPaused(false);
        Frame(60);

        const int pausedAt = 4410, fade = 441, resumedAt = 22_050;
        Assert.Equal(pausedAt - 1, _out[pausedAt - 1]);
        // A 10 ms fade, then nothing for the rest of the pause.
        Assert.InRange((int)_out[pausedAt + (fade / 2)], 1000, pausedAt);
        Assert.All(_out.GetRange(pausedAt + fade, resumedAt - pausedAt - fade), s => Assert.Equal(0, s));
        // Back in over 10 ms, from the sample after the fade out.
        Assert.Equal(pausedAt + fade + fade + 100, _out[resumedAt + fade + 100], 1f);
        Assert.Equal(60 * Rate / 60, _out.Count);
    }

    [Fact]
    public void A_sound_asked_for_during_a_pause_plays_at_once_while_the_held_one_waits()
    {
        _mixer.Load(Flat("held", 20_000, 4000));
        _mixer.Load(Flat("click", 1000, 2000));
        _mixer.Play("held");
        Frame(6);
        _mixer.SetPaused(true);
        Frame(10);
        // The pause card's click, 10 frames into the pause.
        _mixer.Play("click");
        Frame(30);
        _mixer.SetPaused(false);
        Frame(60);

        int clickAt = (int)Math.Round(10 / 60.0 * Rate);
        Assert.Equal(2000, _out[clickAt + 500]);
        Assert.Equal(0, _out[clickAt + 1500]);
        // The held sound, silent through the pause, sounds again after it.
        Assert.Equal(4000, _out[22_050 + 1000]);
    }

    [Fact]
    public void A_paused_music_loop_and_a_finale_waiting_for_its_beat_hold_until_the_resume()
    {
        _mixer.LoadMusic(Track(beat: 2000));
        _mixer.Load(Flat("fanfare", 2000, 20_000));
        _mixer.SetMusic(new MusicCue(true, 0, 1f));
        _clock = 1 / 60.0;
        _mixer.Play("fanfare");
        // Paused before the loop's beat 1 (sample 2000): the finale must not start inside the pause.
        _clock = 1.2 / 60.0;
        _mixer.SetPaused(true);
        Frame(30);
        Assert.All(_out.GetRange(1400, 22_050 - 1400), s => Assert.Equal(0, s));
        Assert.True(_mixer.MusicPlaying);
        _mixer.SetPaused(false);
        Frame(40);

        Assert.Contains(_out.GetRange(22_050, 2000), s => s > 15_000);
    }

    [Fact]
    public void A_steady_frame_of_music_and_sounds_allocates_nothing()
    {
        _mixer.LoadMusic(Track());
        _mixer.Load(Flat("hit"));
        _mixer.SetMusic(new MusicCue(true, 1, 1f));
        var mixer = new SoundMixer(() => _clock);
        var counter = new Counter();
        mixer.AddSink(counter);
        mixer.LoadMusic(Track());
        mixer.Load(Flat("hit"));
        mixer.SetMusic(new MusicCue(true, 1, 1f));
        // The warm-up makes every call the measured frames make, so no first call's set-up is counted against them.
        for (int f = 1; f < 30; f++)
        {
            _clock = f / 60.0;
            mixer.Play("hit");
            mixer.Play("hit", 0.5f, 1.5f);
            mixer.SetMusic(new MusicCue(true, f % 2, 0.5f + (f % 3 * 0.25f)));
            mixer.SetMix(new SoundMix(1f, 0.5f, f % 2));
            mixer.Advance();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 30; f < 90; f++)
        {
            _clock = f / 60.0;
            mixer.Play("hit", 0.5f, 1.5f);
            mixer.SetMusic(new MusicCue(true, f % 2, 0.5f + (f % 3 * 0.25f)));
            mixer.SetMix(new SoundMix(1f, 0.5f, f % 2));
            mixer.Advance();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(89 * Rate / 60, counter.Samples);
    }

    [Fact]
    public void A_track_with_uneven_layers_or_a_beat_that_does_not_divide_it_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new MusicTrack([new short[100], new short[99]], 10, "f"));
        Assert.Throws<ArgumentException>(() => new MusicTrack([new short[100]], 30, "f"));
        Assert.Throws<ArgumentException>(() => new MusicTrack([], 10, "f"));
    }

    private sealed class Counter : IAudioSink
    {
        public long Samples { get; private set; }

        public void Write(ReadOnlySpan<short> samples) => Samples += samples.Length;
    }

    /// <summary>Keeps every sample written; the list grows, so it is filled before an allocation count starts.</summary>
    private sealed class Capture(List<short> into) : IAudioSink
    {
        public void Write(ReadOnlySpan<short> samples)
        {
            foreach (short s in samples)
            {
                into.Add(s);
            }
        }
    }
}
