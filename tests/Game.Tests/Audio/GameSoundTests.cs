/*
 * Checks what CGameSound sends to the sound output, using a recorder that keeps play requests, the
 * mix, the music cue and loaded clips. The constructor hooks the recorder onto the engine, so a
 * call such as Play or FollowMusic can be judged by what the recorder holds afterwards. The clip
 * and music-track tests look at generated samples instead. xUnit builds a new instance per test
 * case, so host and recorder start fresh, but the settings sit in the static
 * CSaveManager.m_config, which outlives an instance.
 */
using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// these write the static settings record.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GameSoundTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly RecordingSoundOutput _out = new();

    public GameSoundTests() => _flow.Engine.Audio = _out;

    public void Dispose() => _flow.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void TheStoredSwitchDecidesWhetherASoundReachesTheOutput(int switchValue, int played)
    {
        CSaveManager.m_config.m_Sound = switchValue;
        CGameSound.Play(_flow.Engine, ESound.eGateMatch, pitch: 1.2f);
        Assert.Equal(played, _out.Played.Count);
        if (played > 0)
        {
            // The request carries the enum member's name, and the pitch arrives as passed in, 1.2.
            Assert.Equal(new RecordingSoundOutput.PlayRequest("eGateMatch", 1f, 1.2f), _out.Played[0]);
        }
    }

    [Fact]
    public void AnEngineWithoutOutputPlaysNothingAndDoesNotFail()
    {
        _flow.Engine.Audio = null;
        CGameSound.Play(_flow.Engine, ESound.eCheer);
        CGameSound.ToggleSound(_flow.Engine);
        Assert.Empty(_out.Played);
    }

    [Fact]
    public void TogglingFlipsTheSwitchAndStoresOnlyTheSettingsRecordWithoutASaveManager()
    {
        // The first toggle has to land on 0, so this test relies on the record starting with
        // m_Sound at 1.
        CGameSound.ToggleSound(_flow.Engine);
        Assert.Equal(0, CSaveManager.m_config.m_Sound);
        // The prefix pins the order and values of the first six fields; whatever follows the last
        // comma is left unchecked.
        Assert.StartsWith("""{"m_Sound":0,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        // No CSaveManager component exists in this test, so the status key stays unwritten. The
        // sound button test adds one and expects the key to be there.
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
        Assert.Empty(_out.Played);

        CGameSound.ToggleSound(_flow.Engine);
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        // Switching back on confirms with a click.
        Assert.Equal("eClick", Assert.Single(_out.Played).Name);
    }

    [Fact]
    public void TheSoundButtonTogglesThroughTheSaveManagerAndItsLabelFollowsAToggleFromElsewhere()
    {
        _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();
        var buttonObj = _flow.Engine.CreateObject("SoundButton");
        UiText label = _flow.Engine.CreateObject("Label", buttonObj.Transform).AddComponent<UiText>();
        // The object stays inactive until m_Label is assigned, so the button is never active
        // without its label.
        buttonObj.SetActive(false);
        CSoundButton button = buttonObj.AddComponent<CSoundButton>();
        button.m_Label = label;
        buttonObj.SetActive(true);
        _flow.Host.Run(1);
        Assert.Equal("SOUND ON", label.Text);

        // The label is read straight after the click with no frame in between, so the click itself
        // must update it.
        button.OnClickSound();
        Assert.Equal("SOUND OFF", label.Text);
        Assert.StartsWith("""{"m_Sound":0,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        Assert.True(_flow.Store.HasKey(CSaveManager.SaveKey_status));

        CGameSound.ToggleSound(_flow.Engine); // the desktop's M key
        // A toggle made elsewhere does not pass through the button, so a frame has to run before
        // the label is compared.
        _flow.Host.Run(1);
        Assert.Equal("SOUND ON", label.Text);
    }

    [Fact]
    public void EverySoundIsMadeAudibleAndWithinRange()
    {
        CGameSound.LoadAll(_out);
        Assert.Equal((int)ESound.eMax, _out.Clips.Count);
        foreach (SoundClip clip in _out.Clips.Values)
        {
            Assert.InRange(clip.Duration, 0.04f, 2f);
            // The cast to int comes first because Math.Abs on a short throws for -32768. As an int
            // that sample gives 32768, which fails the upper bound below.
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue);
            // The last sample is faded to silence, so a sound never ends in a click.
            Assert.Equal(0, clip.Samples[^1]);
        }
    }

    /// <summary>
    /// A volume is clamped to 0..100, divided by 100 and squared: 70 gives 0.49, 50 gives 0.25 and
    /// 10 gives 0.01. In the fourth row 250 counts as 100 and -5 as 0. With the switch at 0 the
    /// three gains are 0 whatever the volumes say.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 70, 100, 1f, 0.49f, 1f)]
    [InlineData(1, 50, 0, 100, 0.25f, 0f, 1f)]
    [InlineData(1, 100, 100, 10, 1f, 1f, 0.01f)]
    [InlineData(1, 250, -5, 100, 1f, 0f, 1f)]
    [InlineData(0, 100, 70, 100, 0f, 0f, 0f)]
    public void Each_stored_volume_reaches_the_output_on_a_square_taper_and_the_switch_off_silences_all(int sound, int master, int music, int effects, float heardMaster, float heardMusic, float heardEffects)
    {
        Config c = CSaveManager.m_config;
        (c.m_Sound, c.m_MasterVolume, c.m_MusicVolume, c.m_EffectsVolume) = (sound, master, music, effects);

        // Nothing else runs between storing the volumes and reading the mix, so Play has to bring
        // the output's mix up to date.
        CGameSound.Play(_flow.Engine, ESound.eClick);

        Assert.Equal(heardMaster, _out.Mix.Master, 5);
        Assert.Equal(heardMusic, _out.Mix.Music, 5);
        Assert.Equal(heardEffects, _out.Mix.Effects, 5);
    }

    [Fact]
    public void The_music_gains_a_layer_at_33_66_and_99_and_loses_it_when_the_fever_falls()
    {
        // The expected layers equal fever / 33 in whole numbers: 65 gives 1, 66 gives 2 and 100
        // gives 3. The values run through one engine in order, so the step from 100 to 60 also
        // checks that two layers can drop at once.
        int[] fever = [0, 32, 33, 65, 66, 98, 99, 100, 60, 10];
        int[] layers = [0, 0, 1, 1, 2, 2, 3, 3, 1, 0];
        for (int i = 0; i < fever.Length; i++)
        {
            CGameSound.FollowMusic(_flow.Engine, fever[i], playing: true);
            Assert.Equal(new MusicCue(true, layers[i], 1f), _out.Cue);
        }
        CGameSound.FollowMusic(_flow.Engine, 100, playing: false);
        Assert.False(_out.Cue.Playing);
    }

    /// <summary>
    /// The rate is 0.5 + 0.5 * time scale, so 0.1 gives 0.55 and 0.5 gives 0.75. Zero is a case of
    /// its own: the formula would give 0.5, but the music must stand still.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.55f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0f, 0f)]
    public void The_music_slows_with_the_time_scale_towards_half_speed_and_holds_when_the_game_stops(float timeScale, float rate)
    {
        _flow.Engine.Time.TimeScale = timeScale;
        CGameSound.FollowMusic(_flow.Engine, 50, playing: true);
        Assert.Equal(rate, _out.Cue.Rate, 4);
    }

    [Fact]
    public void The_music_is_made_in_four_layers_on_a_whole_number_of_beats_ending_in_the_fanfare()
    {
        MusicTrack track = CGameSound.MakeMusic();
        Assert.Equal(4, track.Layers.Count);
        Assert.Equal(CGameSound.NameOf(ESound.eWinFanfare), track.FinaleName);
        // A length with a remainder would make the loop restart off the beat.
        Assert.Equal(0, track.Length % track.BeatSamples);
        foreach (short[] layer in track.Layers)
        {
            int peak = layer.Max(s => Math.Abs((int)s));
            // The bounds are 1638 and 29490, so a layer is neither silent nor at full scale.
            Assert.InRange(peak, short.MaxValue / 20, short.MaxValue * 9 / 10);
            // A loop: its end runs into its start without a jump.
            Assert.InRange(Math.Abs(layer[^1] - layer[0]), 0, short.MaxValue / 8);
        }
    }
}
