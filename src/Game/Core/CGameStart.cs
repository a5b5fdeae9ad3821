using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>Creates the level object of the current level index when a game scene opens.</summary>
public class CGameStart : Component
{
    /// <summary>
    /// Copies level template number <c>m_status.m_LevelIndex</c> (or the one picked on the level map) of the global data as a root of the active scene, at
    /// the template's own position and rotation. An index outside the list (a debug jump past the last level, or an
    /// index stored from a longer list) is wrapped into it with one warning; an empty list or no global data creates
    /// nothing.
    /// </summary>
    protected override void OnCreate()
    {
        GlobalData? globalData = GlobalData.SharedInstanceIn(Engine);
        if (globalData is null)
        {
            return;
        }
        List<SceneObject> levels = globalData.LevelGameObj;
        if (levels.Count == 0)
        {
            return;
        }
        int index = GlobalData.g_ChosenLevel >= 0 ? GlobalData.g_ChosenLevel : CSaveManager.m_status.m_LevelIndex;
        int played = globalData.PlayedLevelIndex(index);
        if (played != index)
        {
            Log.Warning($"Level index {index} is outside the {levels.Count} level templates; creating level {played}.");
        }
        Engine.Instantiate(levels[played]);
    }
}
