using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Practice;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The card over a practice start: the game stands paused where the section begins until the player presses (the
/// pointer anywhere, Enter or a pad's A), and the ride goes on from that frame. Made in code, left out of the state
/// hash, only in a practice ride.
/// </summary>
public class CPracticePrompt : CSingletonComponent<CPracticePrompt>, IRunsWhilePaused
{
    public CGameManager? m_Manager;

    public UiText? m_Label;

    /// <summary>The card, shown while the practice start waits.</summary>
    public SceneObject? m_Card;

    public bool IsShown => m_Card is not null && m_Card.ActiveSelf;

    private const uint g_Purple = 0x7B5CFFFF;

    /// <summary>Shows the card for <paramref name="section"/>.</summary>
    public void Show(PracticeSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (m_Label is not null)
        {
            m_Label.Text = section.Label;
        }
        m_Card?.SetActive(true);
    }

    /// <summary>
    /// Makes the card, hidden, for <paramref name="manager"/>'s practice ride: before the start is reached, since a
    /// paused frame gives no new component its first frame.
    /// </summary>
    public static CPracticePrompt Make(Engine engine, CGameManager manager)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CPracticePrompt prompt = CUiBuild.Overlay<CPracticePrompt>(engine, "PracticePrompt");
        prompt.m_Manager = manager;
        Transform at = prompt.Transform;
        SceneObject card = CUiBuild.Rect(engine, "Card", at, new Vector2(0f, 380f), new Vector2(820f, 420f));
        prompt.m_Card = card;
        CUiBuild.Image(card, 0xFFFFFFEE, 70f, raycast: false);
        CUiBuild.Text(CUiBuild.Rect(engine, "Title", card.Transform, new Vector2(0f, 120f), new Vector2(760f, 100f)), "PRACTICE", 72f, g_Purple);
        prompt.m_Label = CUiBuild.Text(CUiBuild.Rect(engine, "Section", card.Transform, new Vector2(0f, 10f), new Vector2(760f, 100f)), "", 88f, 0xFF9F1CFF);
        CUiBuild.Text(CUiBuild.Rect(engine, "Hint", card.Transform, new Vector2(0f, -115f), new Vector2(760f, 70f)), "press to ride on", 44f, 0x6B6F8CFF);
        card.SetActive(false);
        return prompt;
    }

    protected override void OnFrame()
    {
        if (!IsShown || m_Manager is not { } manager || !Exists(manager))
        {
            return;
        }
        if (Engine.Paused && manager.m_PracticeWaiting)
        {
            // The pause card opened over the wait takes every press until it gives the wait back.
            if (CPauseCard.SharedInstanceIn(Engine)?.IsOpen == true)
            {
                return;
            }
            // The pause card's own keys are the pause card's.
            if (Input.PointerWentDown || Engine.Buttons.Pressed(GameButtons.Confirm))
            {
                Engine.Buttons.Consume();
                GoOn(manager);
            }
            return;
        }
        // Resumed some other way (the pause card's resume): the ride goes on as well.
        GoOn(manager);
    }

    // The rider's grip starts at the pointer where it is now, as a fresh press does, not where the catch-up's
    // finger left it: else the first drag would carry the pose by the whole distance between them.
    private void GoOn(CGameManager manager)
    {
        if (manager.m_Player?.m_MyPlayerMemoryShare is { } record)
        {
            record.m_bDown = Input.PointerHeld;
            record.m_OldMouseDownPos = new Vector3(Input.PointerPosition, 0f);
        }
        manager.ResumePractice();
        m_Card?.SetActive(false);
    }
}
