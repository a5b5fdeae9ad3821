using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Player;

/// <summary>
/// The player's character. Only its type exists so far, so that the game manager can find the player below it;
/// riding, the pose value and the fever score come with the player's states.
/// </summary>
public class CPlayer : Component
{
    public float m_MaxMoveDirSize;

    public float AnimationVal { get; set; } = 0.5f;

    public Core.StaticGlobalDel.EMovableState CurState => Core.StaticGlobalDel.EMovableState.eWait;
}
