using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Tweening;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

// The window's tweened parts: the tutorial hand, the maximum-fever bar's colours and the gameplay panel's fade.
// Every tween is linked to the window's object, so a scene load ends them with the window.
public partial class CGameSceneWindow
{
    /// <summary>Where the tutorial hand turns back, in canvas units of anchored Y.</summary>
    private const float g_TutorialHandEndY = -180f;

    private const float g_TutorialHandSeconds = 1f;

    /// <summary>How long the maximum-fever bar holds one colour.</summary>
    private const float g_MaxFeverColorSeconds = 0.1f;

    private const float g_GamePlayFadeSeconds = 0.5f;

    // Made once, so the colour chain, which runs for as long as fever stays full, allocates no delegates.
    private Action? _doMaxFeverBarColor;
    private Func<Color>? _maxFeverColor;
    private Action<Color>? _setMaxFeverColor;

    /// <summary>The hand's looping tween.</summary>
    public Tween? m_BuffTutorialHandTweener;

    /// <summary>The latest colour tween of the maximum-fever bar.</summary>
    public Tween? tween;

    /// <summary>Shows or hides the maximum-fever bar; showing starts a chain of random colours.</summary>
    public void ShowMaxFeverBar(bool show)
    {
        if (m_MaxFeverBar is null)
        {
            return;
        }
        m_MaxFeverBar.SceneObject.SetActive(show);
        if (show)
        {
            DoMaxFeverBarColor();
        }
    }

    /// <summary>
    /// Tweens the maximum-fever bar to a random colour in 0.1 s and, while the bar is shown, chains the next one on
    /// completion. Once hidden, the running tween completes once more, draws one last colour, and the chain ends.
    /// </summary>
    public void DoMaxFeverBarColor()
    {
        Image? bar = m_MaxFeverBar;
        if (bar is null)
        {
            return;
        }
        float r = Random.Value;
        float g = Random.Value;
        float b = Random.Value;
        _maxFeverColor ??= () => m_MaxFeverBar?.Color ?? Color.White;
        _setMaxFeverColor ??= c =>
        {
            if (m_MaxFeverBar is not null)
            {
                m_MaxFeverBar.Color = c;
            }
        };
        Tweener t = Engine.Tweens.To(_maxFeverColor, _setMaxFeverColor, new Color(r, g, b, 1f), g_MaxFeverColorSeconds)
            .SetEase(Ease.Linear)
            .SetTarget(bar)
            .SetLink(SceneObject);
        tween = t;
        if (bar.SceneObject.ActiveSelf)
        {
            t.OnComplete(_doMaxFeverBarColor ??= DoMaxFeverBarColor);
        }
    }

    /// <summary>Fades the gameplay panel in or out over half a second; the panel stays active.</summary>
    public void ShowGamePlayUI(bool show)
    {
        CanvasGroup? group = m_GamePlayUI?.GetComponent<CanvasGroup>();
        if (group is null)
        {
            return;
        }
        Engine.Tweens.To(() => group.Alpha, a => group.Alpha = a, show ? 1f : 0f, g_GamePlayFadeSeconds)
            .SetTarget(group)
            .SetLink(SceneObject);
    }

    private void StartTutorialHand()
    {
        RectTransform? hand = m_TutorialHand;
        if (hand is null)
        {
            return;
        }
        m_BuffTutorialHandTweener = Engine.Tweens.To(
                () => hand.AnchoredPosition.Y,
                y => hand.AnchoredPosition = new(hand.AnchoredPosition.X, y),
                g_TutorialHandEndY,
                g_TutorialHandSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(hand)
            .SetLink(SceneObject);
    }

    // Killed without completing, so the hand stays where it is; showing the panel again does not restart it.
    private void StopTutorialHand() => m_BuffTutorialHandTweener?.Kill();
}
