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

    // The length of the list as the scene file gave it, before made levels were added; -1 until first needed.
    private int m_DesignedCount = -1;

    /// <summary>The levels the scene file lists; the made ones, in a run that has them, follow them in the list.</summary>
    public int DesignedCount => m_DesignedCount < 0 ? m_AllLevelGameObj.Count : m_DesignedCount;

    /// <summary>
    /// A run that goes on past the designed levels lists every made level the progress has reached (so the level
    /// map shows them), and the one about to be played (which alone is a whole level; see
    /// <see cref="Levels.CMadeLevels.Extend"/>); the next is checked meanwhile.
    /// </summary>
    protected override void OnCreate()
    {
        int furthest = Math.Max(CSaveManager.m_bests.m_Reached, Math.Max(g_ChosenLevel, CSaveManager.m_status.m_LevelIndex));
        ExtendMade(furthest);
    }

    private void ExtendMade(int upTo)
    {
        if (Levels.CMadeLevels.Of(Engine) is not { } made)
        {
            return;
        }
        if (m_DesignedCount < 0)
        {
            m_DesignedCount = m_AllLevelGameObj.Count;
        }
        if (m_DesignedCount > 0)
        {
            made.Extend(m_AllLevelGameObj, m_DesignedCount, upTo, g_ChosenLevel >= 0 ? g_ChosenLevel : CSaveManager.m_status.m_LevelIndex);
        }
    }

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

    /// <summary>
    /// The template index that level index <paramref name="levelIndex"/> plays: itself inside the list (which, in a
    /// run with made levels, grows to it), else wrapped into it.
    /// </summary>
    public int PlayedLevelIndex(int levelIndex)
    {
        if (levelIndex >= m_AllLevelGameObj.Count)
        {
            ExtendMade(levelIndex);
        }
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
