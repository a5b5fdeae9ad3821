using FeverBoard.Game.Core;

namespace FeverBoard.Game.Course;

/// <summary>A parent of gates that count for the fever as one.</summary>
public class CDoorGroupPost : CGameObjBas
{
    public override EObjType ObjType() => EObjType.eDoorGroupPost;
}
