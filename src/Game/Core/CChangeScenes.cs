using System.Runtime.CompilerServices;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>
/// Loads scenes and advances the level index for its owner; every owner makes its own. Loads take effect at the
/// end of the frame, so the calling operation runs to its end first.
/// </summary>
/// <param name="owner">The component whose engine the loads go to; it may still be unattached when this is made.</param>
public class CChangeScenes(Component owner)
{
    // The runs that have been told their progress is not saved; a run is one engine, and it is told once.
    private static readonly ConditionalWeakTable<Engine, object> g_ToldNothingSaved = [];

    private Engine Engine => owner.Engine;

    /// <summary>
    /// Loads the other game scene: build index 2 from 1, and 1 from any other scene: the boot scene, scene 2, and a
    /// scene outside the build list (the "test" scene, index −1), which must not lead back to the boot scene, whose
    /// kept root would make a second save manager.
    /// </summary>
    public void LoadGameScenes()
    {
        GlobalData.g_CurSceneName = GlobalData.g_GameScenesName;
        Engine.LoadScene(OtherGameScene);
    }

    /// <summary>
    /// Reads and makes the scene <see cref="LoadGameScenes"/> would load, ahead of the load, so that the tap that
    /// moves on only swaps scenes; for a screen shown while the game waits for that tap.
    /// </summary>
    public void StageGameScenes() => Engine.StageScene(OtherGameScene);

    private int OtherGameScene => Engine.ActiveScene.BuildIndex == 1 ? 2 : 1;

    /// <summary>Loads the scene named "test"; bound to a scene button, if any.</summary>
    public void LoadTestScenes()
    {
        GlobalData.g_CurSceneName = GlobalData.g_testScenesName;
        Engine.LoadScene(GlobalData.g_testScenesName);
    }

    /// <summary>
    /// Advances the level index, wrapping to 0 past the last level template (in a run without made levels), and saves the records (see
    /// <see cref="SaveRecords()"/> for a run without a save manager). An index outside the list (stored from a longer
    /// list, or a debug jump) advances from the level the game start made of it, so no level is skipped.
    /// </summary>
    /// <exception cref="SceneSetupException">No <see cref="GlobalData"/> is loaded to count the levels; nothing changes.</exception>
    public void SetNextLevel()
    {
        GlobalData globalData = GlobalData.SharedInstanceIn(Engine)
            ?? throw new SceneSetupException("Advancing the level needs a GlobalData in the loaded scenes to count the levels; the level stays as it is.");
        int count = globalData.LevelGameObj.Count;
        int stored = globalData.PlayedLevelIndex(CSaveManager.m_status.m_LevelIndex);
        if (GlobalData.g_ChosenLevel >= 0)
        {
            // A level picked on the map leads to the one after it, and back to the stored level once it gets there;
            // the stored index is not touched, so replaying an early level never takes the progress back.
            int after = globalData.PlayedLevelIndex(GlobalData.g_ChosenLevel) + 1;
            after = after < count ? after : 0;
            GlobalData.g_ChosenLevel = after == stored ? -1 : after;
            return;
        }
        int n = stored + 1;
        if (n >= count && Levels.CMadeLevels.Of(Engine) is not null)
        {
            // Past the designed levels the made ones go on for ever; the next game scene's list grows to it.
            count = n + 1;
        }
        CSaveManager.m_status.m_LevelIndex = n < count ? n : 0;
        Bests bests = CSaveManager.m_bests;
        bests.m_Reached = Math.Min(Math.Max(bests.m_Reached, n), count - 1);
        SaveRecords();
    }

    /// <summary>
    /// Adds <paramref name="money"/> to the stored money, stopping at the largest count rather than wrapping to a
    /// debt, and writes both records (see <see cref="SaveRecords()"/>). Nothing is paid for 0 or less: no screen takes
    /// coins away.
    /// </summary>
    public void AddMoney(int money)
    {
        if (money <= 0)
        {
            return;
        }
        Status status = CSaveManager.m_status;
        status.m_Money = (int)Math.Min((long)status.m_Money + money, int.MaxValue);
        SaveRecords();
    }

    /// <summary>
    /// Writes both records through the loaded save manager. A run started in a game scene has none (it lives in the
    /// boot scene): progress then stays in memory for the rest of the run, and the log says so once.
    /// </summary>
    public void SaveRecords() => SaveRecords([]);

    /// <summary>Saves the records as <see cref="SaveRecords()"/> does, with <paramref name="more"/> in the same write.</summary>
    public void SaveRecords(IReadOnlyList<(string Key, string Value)> more)
    {
        if (CSaveManager.SharedInstanceIn(Engine) is { } saveManager)
        {
            saveManager.Save(more);
            return;
        }
        if (g_ToldNothingSaved.TryAdd(Engine, new object()))
        {
            Engine.Log.Warning("No save manager is loaded (the run did not start in the boot scene): level and money are kept in memory only and are not saved in this run.");
        }
    }

    /// <summary>Loads the active scene again.</summary>
    public void ResetScene()
    {
        Scene active = Engine.ActiveScene;
        // A scene outside the build index (the "test" scene) has index -1 and is reloaded by its name.
        if (active.BuildIndex >= 0)
        {
            Engine.LoadScene(active.BuildIndex);
        }
        else
        {
            Engine.LoadScene(active.Name);
        }
    }

    /// <summary>Does nothing.</summary>
    public void ChangeScenes(string lScenesName) => _ = lScenesName;
}
