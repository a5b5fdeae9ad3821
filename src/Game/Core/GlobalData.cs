using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>The level templates of the game and the scene-name constants.</summary>
public class GlobalData : CSingletonComponent<GlobalData>
{
    public const string g_GameScenesName = "GameScenes";
    public const string g_testScenesName = "test";
    public const string g_ShowCurLevelNamePrefix = "STAGE";
    public const float g_CameraSwitchTime = 2.0f;
    public const float g_CameraRange = 10.0f;

    /// <summary>The name of the scene most recently requested through a scene changer.</summary>
    public static string g_CurSceneName { get => CGameRecords.Current.m_CurSceneName; set => CGameRecords.Current.m_CurSceneName = value; }

    public static int g_CurSceneIndex { get => CGameRecords.Current.m_CurSceneIndex; set => CGameRecords.Current.m_CurSceneIndex = value; }

    /// <summary>
    /// The level template picked on the level map to play in place of the stored level index, or -1 for none. The
    /// stored progress stays where it was: picking an earlier level never moves it backwards.
    /// </summary>
    public static int g_ChosenLevel { get => CGameRecords.Current.m_ChosenLevel; set => CGameRecords.Current.m_ChosenLevel = value; }

    /// <summary>One template per level, in level order; the only place that fixes the number of levels.</summary>
    [DesignerField]
    public List<SceneObject> m_AllLevelGameObj = [];

    public List<SceneObject> LevelGameObj => m_AllLevelGameObj;

    /// <summary>
    /// The number of the level being played, from 1, as the stage texts show it: the level picked on the map, else the
    /// progress record's level index,
    /// wrapped into the level list as the game start wraps it, plus 1. Without global data (or with no templates) the
    /// index is taken as it stands.
    /// </summary>
    public static int CurLevelNumber(Engine engine)
    {
        int index = g_ChosenLevel >= 0 ? g_ChosenLevel : CSaveManager.m_status.m_LevelIndex;
        GlobalData? globalData = SharedInstanceIn(engine);
        return (globalData is null ? index : globalData.PlayedLevelIndex(index)) + 1;
    }

    /// <summary>The template index that level index <paramref name="levelIndex"/> plays: itself inside the list, else wrapped into it.</summary>
    public int PlayedLevelIndex(int levelIndex)
    {
        int count = m_AllLevelGameObj.Count;
        return count == 0 || (uint)levelIndex < (uint)count ? levelIndex : ((levelIndex % count) + count) % count;
    }

    /// <summary>The template index the next game scene plays: the level picked on the map, else the stored one, wrapped into the list.</summary>
    public int LevelToPlay() => PlayedLevelIndex(g_ChosenLevel >= 0 ? g_ChosenLevel : CSaveManager.m_status.m_LevelIndex);

    /// <summary>
    /// The level map lets a level be played once it has been reached: up to the furthest level ever reached or the
    /// stored one, and any level won before.
    /// </summary>
    public bool IsUnlocked(int template)
    {
        if ((uint)template >= (uint)m_AllLevelGameObj.Count)
        {
            return false;
        }
        int reached = Math.Max(CSaveManager.m_bests.m_Reached, PlayedLevelIndex(CSaveManager.m_status.m_LevelIndex));
        return template <= reached || CSaveManager.m_bests.Of(m_AllLevelGameObj[template].Name) is not null;
    }
}
