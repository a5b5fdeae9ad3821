using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.Audio;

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
        CGameSound.ToggleSound(_flow.Engine);
        Assert.Equal(0, CSaveManager.m_config.m_Sound);
        Assert.StartsWith("""{"m_Sound":0,"m_Vibrate":1,"m_ColorBlind":0,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
        Assert.Empty(_out.Played);

        CGameSound.ToggleSound(_flow.Engine);
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        // Switching back on confirms with a click.
        Assert.Equal("eClick", Assert.Single(_out.Played).Name);
    }

    [Fact]
    public void TheSoundButtonTogglesThroughTheSaveManagerAndItsLabelFollowsAToggleFromElsewhere()
    {
        _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();
        var buttonObj = _flow.Engine.CreateObject("SoundButton");
        UiText label = _flow.Engine.CreateObject("Label", buttonObj.Transform).AddComponent<UiText>();
        buttonObj.SetActive(false);
        CSoundButton button = buttonObj.AddComponent<CSoundButton>();
        button.m_Label = label;
        buttonObj.SetActive(true);
        _flow.Host.Run(1);
        Assert.Equal("SOUND ON", label.Text);

        button.OnClickSound();
        Assert.Equal("SOUND OFF", label.Text);
        Assert.StartsWith("""{"m_Sound":0,"m_Vibrate":1,"m_ColorBlind":0,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        Assert.True(_flow.Store.HasKey(CSaveManager.SaveKey_status));

        CGameSound.ToggleSound(_flow.Engine); // the desktop's M key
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
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, short.MaxValue / 10, short.MaxValue);
            // The last sample is faded to silence, so a sound never ends in a click.
            Assert.Equal(0, clip.Samples[^1]);
        }
    }
}
