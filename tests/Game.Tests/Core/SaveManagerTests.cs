/*
 * Checks what CSaveManager loads when it is added to an object and what Save writes back. Most
 * tests put text into the store first, create a save manager, and read the static records it
 * fills. To prove that something reached the disk, a test saves, calls Relaunch, which resets the
 * statics and reopens the store from its file, and then creates another save manager. Those
 * statics are shared by the whole process, hence the collection attribute.
 */
using FeverBoard.Game.Core;

namespace FeverBoard.Game.Tests.Core;

[Collection(ClassWideRecords.Name)]
public sealed class SaveManagerTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// Creating the component is the load: each call replaces the static status and config with
    /// what the store holds at that moment, so stored text has to be set before it.
    /// </summary>
    private CSaveManager NewSaveManager() => _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();

    [Fact]
    public void A_first_launch_keeps_the_defaults_and_writes_nothing_until_save()
    {
        CSaveManager save = NewSaveManager();
        // A few frames are run so that a write made by an update, and not only by the load, would
        // show in the missing keys.
        _flow.Host.Run(3);

        Assert.Equal((0, 0, 0), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money, CSaveManager.m_status.m_SceneIndex));
        Assert.Equal((1, 1), (CSaveManager.m_config.m_Sound, CSaveManager.m_config.m_Vibrate));
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_Config));

        save.Save();

        // The key is spelled out here instead of taken from the constant, so changing the
        // constant's text, which would orphan existing saves, fails this test.
        Assert.Equal("""{"m_LevelIndex":0,"m_Money":0,"m_SceneIndex":0}""", _flow.Store.GetString("GameData.Status"));
        // Only the beginning is compared, so members written after the volumes do not matter here.
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.Store.GetString("GameData.Config"));
    }

    [Fact]
    public void Saved_records_are_read_by_the_next_launch()
    {
        NewSaveManager();
        CSaveManager.m_status.m_LevelIndex = 2;
        CSaveManager.m_status.m_Money = 40;
        CSaveManager.m_config.m_Vibrate = 0;
        CSaveManager.SharedInstance!.Save();
        // Without this the statics would still hold 2 and 40 from above, and the assertions would
        // pass with nothing read.
        _flow.Relaunch();

        NewSaveManager();

        Assert.Equal((2, 40), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money));
        Assert.Equal((1, 0), (CSaveManager.m_config.m_Sound, CSaveManager.m_config.m_Vibrate));
    }

    [Fact]
    public void A_member_missing_from_the_stored_text_keeps_its_default()
    {
        // Only the money is stored, so 7 must load while the level and scene stay at 0.
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_Money":7}""");
        _flow.Store.SetString(CSaveManager.SaveKey_Config, """{"m_Sound":0}""");

        NewSaveManager();

        Assert.Equal((0, 7, 0), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money, CSaveManager.m_status.m_SceneIndex));
        Assert.Equal((0, 1), (CSaveManager.m_config.m_Sound, CSaveManager.m_config.m_Vibrate));
    }

    [Theory]
    [InlineData(CSaveManager.SaveKey_status, "{\"m_LevelIndex\":")]
    [InlineData(CSaveManager.SaveKey_status, "{\"m_LevelIndex\":\"three\",\"m_Money\":9}")]
    [InlineData(CSaveManager.SaveKey_status, "[1,2,3]")]
    [InlineData(CSaveManager.SaveKey_Config, "not json")]
    [InlineData(CSaveManager.SaveKey_Config, "{\"m_Sound\":0.5}")]
    public void AnUnreadableRecordKeepsItsDefaultsWithOneWarningAndTheOtherLoads(string brokenKey, string brokenText)
    {
        // Both records are stored whole first and one is then overwritten, so the other is known
        // to be good; the order of these three calls matters.
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":4,"m_Money":9,"m_SceneIndex":1}""");
        _flow.Store.SetString(CSaveManager.SaveKey_Config, """{"m_Sound":0,"m_Vibrate":0}""");
        _flow.Store.SetString(brokenKey, brokenText);

        NewSaveManager();

        bool statusBroken = brokenKey == CSaveManager.SaveKey_status;
        // A broken record falls back as a whole: the row with "three" as its level also holds a
        // valid m_Money of 9, yet 0 is expected.
        Assert.Equal(statusBroken ? (0, 0, 0) : (4, 9, 1), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money, CSaveManager.m_status.m_SceneIndex));
        Assert.Equal(statusBroken ? (0, 0) : (1, 1), (CSaveManager.m_config.m_Sound, CSaveManager.m_config.m_Vibrate));
        Assert.Single(_flow.Warnings);
        // The broken text stays in the store until the next save replaces it.
        Assert.Equal(brokenText, _flow.Store.GetString(brokenKey));
    }

    [Fact]
    public void A_new_save_manager_discards_unsaved_changes()
    {
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":1,"m_Money":3,"m_SceneIndex":0}""");
        NewSaveManager();
        CSaveManager.m_status.m_LevelIndex = 6;
        // Kept to show that loading creates a new record object; code holding the old reference
        // would go on seeing level 6.
        Status before = CSaveManager.m_status;

        NewSaveManager();

        Assert.Equal(1, CSaveManager.m_status.m_LevelIndex);
        Assert.NotSame(before, CSaveManager.m_status);
    }

    // The colour-blind switch came after the first two, and the three volumes after it: text stored by a build
    // without them must load with their defaults and the rest as stored, and a save then writes every member in order.
    [Theory]
    [InlineData("""{"m_Sound":0,"m_Vibrate":1}""", 0, 1, 0, 100, 70, 100)]
    [InlineData("""{"m_Sound":1,"m_Vibrate":0,"m_ColorBlind":1}""", 1, 0, 1, 100, 70, 100)]
    [InlineData("""{"m_ColorBlind":1}""", 1, 1, 1, 100, 70, 100)]
    [InlineData("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":40,"m_MusicVolume":0,"m_EffectsVolume":85}""", 1, 1, 0, 40, 0, 85)]
    [InlineData("""{"m_MusicVolume":25}""", 1, 1, 0, 100, 25, 100)]
    public void Settings_load_from_older_and_newer_text_and_save_every_member_in_order(string stored, int sound, int vibrate, int colourBlind, int master, int music, int effects)
    {
        _flow.Store.SetString(CSaveManager.SaveKey_Config, stored);

        // Loads and saves at once, so what the store holds afterwards is the old text filled up
        // with defaults. For example, {"m_MusicVolume":25} becomes sound 1, vibrate 1,
        // colour-blind 0 and volumes 100, 25, 100.
        NewSaveManager().Save();

        Config c = CSaveManager.m_config;
        Assert.Equal((sound, vibrate, colourBlind, master, music, effects), (c.m_Sound, c.m_Vibrate, c.m_ColorBlind, c.m_MasterVolume, c.m_MusicVolume, c.m_EffectsVolume));
        Assert.StartsWith($$"""{"m_Sound":{{sound}},"m_Vibrate":{{vibrate}},"m_ColorBlind":{{colourBlind}},"m_MasterVolume":{{master}},"m_MusicVolume":{{music}},"m_EffectsVolume":{{effects}},""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
        // The store compared above is the one in memory; reopening it shows that the values are in
        // the file as well.
        _flow.Relaunch();
        NewSaveManager();
        Assert.Equal((colourBlind, music), (CSaveManager.m_config.m_ColorBlind, CSaveManager.m_config.m_MusicVolume));
    }

    // The pause, comfort and window fields came after the colour-blind switch: a record without them loads with
    // their defaults, and an old "vibration off" keeps the shake off whatever the new slider's default.
    [Theory]
    [InlineData("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0}""", 1f)]
    [InlineData("""{"m_Sound":1,"m_Vibrate":0,"m_ColorBlind":1}""", 0f)]
    [InlineData("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_PauseOnFocusLoss":0,"m_MuteOnFocusLoss":1,"m_Shake":40}""", 0.4f)]
    public void Settings_stored_before_the_comfort_fields_load_with_their_defaults(string stored, float shake)
    {
        _flow.Store.SetString(CSaveManager.SaveKey_Config, stored);

        NewSaveManager();

        Config c = CSaveManager.m_config;
        // Only the last row stores this switch, as 0; the other two must get the default of 1.
        Assert.Equal(stored.Contains("m_PauseOnFocusLoss", StringComparison.Ordinal) ? 0 : 1, c.m_PauseOnFocusLoss);
        // One tuple serves all rows, because the last row stores m_MuteOnFocusLoss as 1, the same
        // as its default.
        Assert.Equal((1, 0, -1, 0, 0, 0), (c.m_MuteOnFocusLoss, c.m_ReducedFlashing, c.m_Monitor, c.m_WindowWidth, c.m_WindowHeight, c.m_WindowPlaced));
        // m_Shake is a percentage, so 40 gives 0.4. The second row stores no m_Shake and still
        // expects 0, because m_Vibrate is 0.
        Assert.Equal(shake, c.ShakeStrength);
    }
}
