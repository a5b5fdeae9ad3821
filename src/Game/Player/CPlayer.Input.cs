using System.Numerics;
using FeverBoard.Game.UI;

namespace FeverBoard.Game.Player;

// The pointer: polled once per frame, at most one of press, drag and release, each handed to the current state
// before the bookkeeping, so a state's drag handler still sees last frame's position in m_OldMouseDownPos.
public partial class CPlayer
{
    public override void InputUpdata()
    {
        if (Input.PointerWentDown)
        {
            PlayerMouseDown();
        }
        else if (Input.PointerHeld)
        {
            PlayerMouseDrag();
        }
        else if (Input.PointerWentUp)
        {
            PlayerMouseUp();
        }
    }

    public void PlayerMouseDown()
    {
        CurStateObject?.MouseDown();
        CPlayerMemoryShare record = PlayerRecord;
        record.m_bDown = true;
        record.m_OldMouseDownPos = PointerPosition;
    }

    public void PlayerMouseDrag()
    {
        CPlayerMemoryShare record = PlayerRecord;
        if (!record.m_bDown)
        {
            return;
        }
        CurStateObject?.MouseDrag();
        record.m_OldMouseDownPos = PointerPosition;
    }

    public void PlayerMouseUp()
    {
        CPlayerMemoryShare record = PlayerRecord;
        if (!record.m_bDown)
        {
            return;
        }
        CurStateObject?.MouseUp();
        record.m_bDown = false;
        record.m_OldMouseDownPos = Vector3.Zero;
    }

    /// <summary>The steering step the riding states call: the vertical drag since last frame moves the pose value.</summary>
    public void MouseDrag()
    {
        float dy = Input.PointerPosition.Y - PlayerRecord.m_OldMouseDownPos.Y;
        AnimationVal += dy / m_MaxMoveDirSize;
        CGameSceneWindow.SharedInstanceIn(Engine)?.SetVal(AnimationVal);
    }

    // The rider polls the pointer itself. A press on the rider's own collider would otherwise reach the state a
    // second time through the movable's collider hooks, and a drag over the rider would steer twice as fast.
    protected override void OnPointerDown()
    {
    }

    protected override void OnPointerDrag()
    {
    }

    protected override void OnPointerUp()
    {
    }

    private Vector3 PointerPosition => new(Input.PointerPosition, 0f);
}
