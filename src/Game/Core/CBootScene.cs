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
    /// Loads build index 1 at the stored level index, which the save manager loaded at its creation, before this: a
    /// relaunch continues where the player stopped. Resetting it to 0 here would be written over the stored progress
    /// by the next save. An index outside the level list is wrapped by the game start, with its warning.
    /// </summary>
    protected override void OnFirstFrame() => m_ChangeScenes.LoadGameScenes();
}
