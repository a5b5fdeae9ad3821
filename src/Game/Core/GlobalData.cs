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
    public static string g_CurSceneName = "Boot";

    public static int g_CurSceneIndex = -1;

    /// <summary>One template per level, in level order; the only place that fixes the number of levels.</summary>
    [DesignerField]
    public List<SceneObject> m_AllLevelGameObj = [];

    public List<SceneObject> LevelGameObj => m_AllLevelGameObj;
}
