using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Core;

/// <summary>The boot scene's component: before its first frame it sends the game into the first game scene.</summary>
public class CBootScene : Component
{
    /// <summary>A designer value that nothing reads.</summary>
    [DesignerField]
    protected int m_InitLevelIndex;

    protected CChangeScenes m_ChangeScenes;

    public CBootScene() => m_ChangeScenes = new CChangeScenes(this);

    /// <summary>
    /// Sets the level index in memory to 0 without saving, so the stored text keeps its index until the next save,
    /// then loads build index 1. The save manager has loaded the records at its creation, before this.
    /// </summary>
    protected override void OnFirstFrame()
    {
        CSaveManager.m_status.m_LevelIndex = 0;
        m_ChangeScenes.LoadGameScenes();
    }
}
