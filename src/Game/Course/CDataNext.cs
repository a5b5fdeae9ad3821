using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>What a matching gate does to the rider next: the state it asks for, the jump style and the run animation.</summary>
public class CDataNext
{
    /// <summary>Picks the jump variant: normal jump, slow hover or group-post hover.</summary>
    [DesignerField]
    public EStyle m_Style = EStyle.eNormal;

    /// <summary>Requested on a match unless the rider is in it already.</summary>
    [DesignerField]
    public EMovableState m_State = EMovableState.eMove;

    /// <summary>The run animation variant chosen once the gate is hidden.</summary>
    [DesignerField]
    public EMoveStyle m_NextMoveStyle = EMoveStyle.eNormal;
}
