using FeverBoard.Bench.Soak;
using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Soak;

/// <summary>
/// The pinned run with the game's real mix attached: the state hashes stay the pinned ones (sound changes nothing
/// of a run), every sound starts at the sample of its frame, the music and effects together never pass the
/// limiter's ceiling, and the volumes and the sound switch scale the whole of it.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GoldenRunSoundTests
{
    private const int Rate = SoundSynth.SampleRate;

    private sealed record Heard(List<short> Samples, List<(string Name, int AtSample, int FrameSample)> Played);

    private static Heard Play(Action<Config> settings)
    {
        var samples = new List<short>();
        var played = new List<(string, int, int)>();
        GoldenRun.Hashes? hashes = GoldenRun.Play(ContentFolder.Find(), engine =>
        {
            // Stored, as a player's settings are, so that the boot loads them.
            var config = new Config();
            settings(config);
            engine.Preferences!.SetString(CSaveManager.SaveKey_Config, FeverBoard.Platform.Storage.RecordJson.ToJson(config));
            var mixer = new SoundMixer(() => engine.Time.UnscaledTime);
            CGameSound.LoadAll(mixer);
            mixer.AddSink(new Capture(samples));
            engine.Audio = new Watched(mixer, engine, played);
        });
        Assert.Equal(GoldenRun.Pinned, hashes);
        return new Heard(samples, played);
    }

    [Fact]
    public void The_run_with_sound_keeps_its_hashes_starts_each_sound_at_its_frame_and_never_clips()
    {
        Heard full = Play(c => { });

        Assert.Contains(full.Played, p => p.Name == CGameSound.NameOf(ESound.eGateMatch));
        Assert.Contains(full.Played, p => p.Name == CGameSound.NameOf(ESound.eWinFanfare));
        Assert.All(full.Played, p => Assert.Equal(p.FrameSample, p.AtSample));
        int ceiling = (int)Math.Ceiling(SoundMixer.Ceiling * short.MaxValue);
        Assert.InRange(full.Samples.Max(s => Math.Abs((int)s)), ceiling / 4, ceiling);
    }

    [Fact]
    public void Without_music_the_first_sound_of_the_file_is_the_first_sound_asked_for_and_the_volumes_scale_the_rest()
    {
        Heard effects = Play(c => c.m_MusicVolume = 0);
        Heard quieter = Play(c => (c.m_MusicVolume, c.m_MasterVolume) = (0, 50));
        Heard off = Play(c => c.m_Sound = 0);

        int firstAsked = effects.Played[0].FrameSample;
        // Silence up to its frame's sample, sound within the millisecond after (a clip's envelope rises from zero).
        Assert.InRange(effects.Samples.FindIndex(s => s != 0), firstAsked, firstAsked + (Rate / 1000));
        // Master at 50 % is a quarter of the gain: below the ceiling the limiter leaves both runs alone.
        Assert.Equal(Rms(effects.Samples) / 4, Rms(quieter.Samples), Rms(effects.Samples) / 40);
        Assert.Equal(effects.Samples.Count, off.Samples.Count);
        Assert.All(off.Samples, s => Assert.Equal(0, s));
    }

    private static double Rms(List<short> samples) => Math.Sqrt(samples.Average(s => (double)s * s));

    /// <summary>Passes everything to the mixer and notes, for each sound, the sample its frame begins at and the one the mix had reached.</summary>
    private sealed class Watched(SoundMixer mixer, Engine engine, List<(string, int, int)> played) : ISoundOutput
    {
        public void Load(SoundClip clip) => mixer.Load(clip);

        public void Play(string name, float volume = 1f, float pitch = 1f)
        {
            mixer.Play(name, volume, pitch);
            played.Add((name, (int)mixer.Rendered, (int)Math.Round(engine.Time.UnscaledTime * Rate)));
        }

        public void SetMix(SoundMix mix) => mixer.SetMix(mix);

        public void LoadMusic(MusicTrack track) => mixer.LoadMusic(track);

        public void SetMusic(MusicCue cue) => mixer.SetMusic(cue);

        public void Advance() => mixer.Advance();
    }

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
