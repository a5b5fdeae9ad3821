using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Player;

/// <summary>One fever level's effect objects and whether they are switched on now.</summary>
public class CLevelFx
{
    [DesignerField]
    public List<Transform> m_Fx = [];

    /// <summary>The designer's value is the group's starting state.</summary>
    [DesignerField]
    public bool show;
}
