using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

// The gate rules. The order of the steps matters: the colour is read before anything can change it, the touch is
// counted before the colours are compared (so a limit of 1 hides a gate whatever its colour), and the run
// animation follows the gate only once the gate is gone.
public abstract partial class CPlayerStateBase
{
    /// <summary>What a gate does to the rider who entered one of its colliders.</summary>
    public void TriggerEnterDoor(Collider other)
    {
        CDoorPost? gate = other.GetComponentInParent<CDoorPost>();
        if (gate is null)
        {
            MyPlayer.WarnColliderWithoutGate(other);
            return;
        }
        var colour = CurPostColor();
        CPlayerMemoryShare record = m_MyPlayerMemoryShare;
        int gateId = gate.SceneObject.InstanceId;
        if (record.m_BuffDoorInstanceID == gateId)
        {
            return;
        }
        gate.CurTouch += 1;
        if (colour == gate.PostColor)
        {
            record.m_NextDoorPost = gate.NextDoorPost;
            ConfirmDoorNextState(gate);
            SetStateStyle(gate.NextData.m_Style);
            record.m_BuffDoorInstanceID = gateId;
            gate.TouchOK(MyPlayer);
            gate.ShowObj(false);
            ShowGoodFx(true);
        }
        else
        {
            if (gate.CurTouch == gate.TouchMaxCount)
            {
                ShatterGate(gate);
                gate.ShowObj(false);
            }
            MyPlayer.FeverScoreVal -= g_MinusFever;
            MyMovable.ChangState = EMovableState.eHit;
            MyPlayer.WantDragHint();
        }
        if (!gate.SceneObject.ActiveSelf)
        {
            MyPlayer.SetMoveStyle(gate.NextData.m_NextMoveStyle);
        }
    }

    /// <summary>Pieces of a shattered gate: 2 to the power of the cascades, pushed apart by the force.</summary>
    public const int g_ShatterCutCascades = 5;
    public const float g_ShatterExplodeForce = 100f;

    /// <summary>
    /// Shatters the look that shows the gate now. A look is built of several meshes (two posts and a bar), so each
    /// mesh in it shatters; a look that is a single mesh shatters as one.
    /// </summary>
    private void ShatterGate(CDoorPost gate)
    {
        SceneObject? look = gate.CurObjMesh;
        if (!Component.Exists(look))
        {
            return;
        }
        List<MeshFilter> meshes = m_ShatterScratch;
        meshes.Clear();
        // The touch count has usually hidden the gate already, so its look is searched inactive too.
        look.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (MeshFilter mesh in meshes)
        {
            if (mesh.Mesh is null || mesh.GetComponent<MeshRenderer>() is null)
            {
                continue;
            }
            CObjDestruction destruction = mesh.SceneObject.AddComponent<CObjDestruction>();
            destruction.CutCascades = g_ShatterCutCascades;
            destruction.ExplodeForce = g_ShatterExplodeForce;
            destruction.DestroyMesh();
        }
        meshes.Clear();
        CPlayerFeedback.GateShattered(MyPlayer, gate.Transform);
    }
}
