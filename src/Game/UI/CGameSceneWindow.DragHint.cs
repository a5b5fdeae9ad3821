using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

// The drag hint: after a knock-back, a glow behind the board of the colour the gate ahead wants and a finger that
// slides along the track from the marker to it, so a player who has not found the drag sees which way it goes.
public partial class CGameSceneWindow
{
    /// <summary>Real seconds of one slide of the hint's finger from the marker to the wanted board.</summary>
    private const float g_DragHintSlideSeconds = 0.8f;

    /// <summary>Shown behind the board of the wanted colour; inactive until a knock-back.</summary>
    [DesignerField]
    public RectTransform? m_DragHintGlow;

    /// <summary>Slides along the track towards the wanted board; inactive until a knock-back.</summary>
    [DesignerField]
    public RectTransform? m_DragHintHand;

    private float m_DragHintTime;

    /// <summary>The board slot the hint points at (0 top, 1 middle, 2 bottom), or −1 while it is hidden.</summary>
    public int DragHintSlot { get; private set; } = -1;

    /// <summary>
    /// Points the hint at board <paramref name="slot"/> (0 top, 1 middle, 2 bottom) and moves its finger one frame on;
    /// the player calls it every frame while the hint is wanted. A slot without a board hides the hint.
    /// </summary>
    public void ShowDragHint(int slot)
    {
        if ((uint)slot >= (uint)m_SkateboardImage.Count || m_SkateboardImage[slot].RectTransform is not { } board)
        {
            HideDragHint();
            return;
        }
        if (slot != DragHintSlot)
        {
            m_DragHintTime = 0f;
            DragHintSlot = slot;
        }
        else
        {
            m_DragHintTime += Time.UnscaledDeltaTime;
        }
        if (m_DragHintGlow is { } glow)
        {
            glow.SceneObject.SetActive(true);
            glow.AnchoredPosition = glow.AnchoredPosition with { Y = board.AnchoredPosition.Y };
        }
        if (m_DragHintHand is { } hand)
        {
            hand.SceneObject.SetActive(true);
            float from = m_MoveBar?.RectTransform?.AnchoredPosition.Y ?? 0f;
            float t = m_DragHintTime % g_DragHintSlideSeconds / g_DragHintSlideSeconds;
            // Eased out, so the finger is seen to arrive at the board before it starts again.
            float eased = 1f - ((1f - t) * (1f - t));
            hand.AnchoredPosition = new Vector2(hand.AnchoredPosition.X, from + ((board.AnchoredPosition.Y - from) * eased));
        }
    }

    /// <summary>Hides the hint; nothing when it is hidden already.</summary>
    public void HideDragHint()
    {
        if (DragHintSlot < 0)
        {
            return;
        }
        DragHintSlot = -1;
        m_DragHintGlow?.SceneObject.SetActive(false);
        m_DragHintHand?.SceneObject.SetActive(false);
    }
}
