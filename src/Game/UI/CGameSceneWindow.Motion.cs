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

    /// <summary>
    /// How long it holds one with reduced flashing: at most two and a half changes a second, under the three
    /// flashes a second that photosensitive players are warned of.
    /// </summary>
    private const float g_ReducedMaxFeverColorSeconds = 0.4f;

    private const float g_GamePlayFadeSeconds = 0.5f;

    // The colour chain runs for as long as fever stays full: one looping tween and delegates made once, so it
    // allocates nothing, even when other tweens have taken every reusable tween object.
    private Action? _nextMaxFeverColor;
    private Func<float>? _maxFeverBlend;
    private Action<float>? _setMaxFeverBlend;
    private Color _maxFeverFrom;
    private Color _maxFeverTo;
    private float _maxFeverT;
    private Tween? _maxFeverLoop;
    private bool _maxFeverLastColour;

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
    /// Tweens the maximum-fever bar to a random colour in 0.1 s and, while the bar is shown, on to the next one
    /// each 0.1 s. Once hidden, the running colour completes, one last colour is drawn, and the chain ends. A chain
    /// already running goes on.
    /// </summary>
    public void DoMaxFeverBarColor()
    {
        Image? bar = m_MaxFeverBar;
        if (bar is null)
        {
            return;
        }
        if (_maxFeverLoop is { IsActive: true })
        {
            // Shown again before the chain ended: it carries on instead of ending after its last colour.
            _maxFeverLastColour = false;
            return;
        }
        _maxFeverBlend ??= () => _maxFeverT;
        _setMaxFeverBlend ??= t =>
        {
            _maxFeverT = t;
            if (m_MaxFeverBar is not null)
            {
                m_MaxFeverBar.Color = Color.Lerp(_maxFeverFrom, _maxFeverTo, t);
            }
        };
        _nextMaxFeverColor ??= NextMaxFeverColor;
        _maxFeverFrom = bar.Color;
        _maxFeverTo = NextOpaqueColor(_maxFeverFrom);
        _maxFeverT = 0f;
        _maxFeverLastColour = false;
        float seconds = Core.CSaveManager.m_config.m_ReducedFlashing != 0 ? g_ReducedMaxFeverColorSeconds : g_MaxFeverColorSeconds;
        _maxFeverLoop = Engine.Tweens.To(_maxFeverBlend, _setMaxFeverBlend, 1f, seconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetTarget(bar)
            .SetLink(SceneObject)
            .OnStepComplete(_nextMaxFeverColor);
        tween = _maxFeverLoop;
    }

    /// <summary>One colour reached: the next one while the bar is shown; once hidden, one last one, then the end.</summary>
    private void NextMaxFeverColor()
    {
        Image? bar = m_MaxFeverBar;
        if (_maxFeverLastColour)
        {
            _maxFeverLoop?.Kill();
            _maxFeverLoop = null;
            return;
        }
        _maxFeverLastColour = bar is null || !bar.SceneObject.ActiveSelf;
        _maxFeverFrom = _maxFeverTo;
        _maxFeverTo = NextOpaqueColor(_maxFeverFrom);
    }

    // With reduced flashing each colour goes only half way to the random one: half the contrast between changes.
    private Color NextOpaqueColor(Color from)
    {
        Color next = RandomOpaqueColor();
        return Core.CSaveManager.m_config.m_ReducedFlashing != 0 ? Color.Lerp(from, next, 0.5f) with { A = 1f } : next;
    }

    private Color RandomOpaqueColor()
    {
        float r = Random.Value;
        float g = Random.Value;
        float b = Random.Value;
        return new Color(r, g, b, 1f);
    }

    /// <summary>
    /// Fades the gameplay panel in or out over half a second; the panel stays active. A panel on its way out takes
    /// no presses from the first frame: its reset button, faded or fading, would otherwise still throw away a
    /// finished run on a tap where it was.
    /// </summary>
    public void ShowGamePlayUI(bool show)
    {
        CanvasGroup? group = m_GamePlayUI?.GetComponent<CanvasGroup>();
        if (group is null)
        {
            return;
        }
        group.Interactable = show;
        group.BlocksRaycasts = show;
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
