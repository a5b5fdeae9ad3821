using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// A gate post on the course. So far it only registers with its game manager when enabled and carries the
/// successor link the manager writes; colours, touches and looks come with the course objects.
/// </summary>
public class CDoorPost : CGameObjBas
{
    [DesignerField]
    public CGGameSceneData.EPostColor m_PostColor;

    [DesignerField]
    public int m_TouchMaxCount = -1;

    [DesignerField]
    public CDataNext m_NextData = new();

    [DesignerField]
    public StaticGlobalDel.EMoveStyle m_MyMoveStyle = StaticGlobalDel.EMoveStyle.eNormal;

    /// <summary>The gate that follows this one along the course; none for the last gate.</summary>
    public CDoorPost? m_NextDoorPost;

    public CGGameSceneData.EPostColor PostColor => m_PostColor;

    /// <summary>The successor link; the game manager writes it at start.</summary>
    public CDoorPost? NextDoorPost
    {
        get => m_NextDoorPost;
        set => m_NextDoorPost = value;
    }

    public override EObjType ObjType() => EObjType.eDoorPost;

    // A gate registers every time it is enabled, so one enabled twice is in the registry twice.
    protected override void OnEnabled() => m_MyGameManager?.AddDoorPost(this);
}
