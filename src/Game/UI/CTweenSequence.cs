using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// Plays an animation of one scene object that the designer describes as a list of steps. Nothing in the game
/// calls it: scene buttons, animation events and other components' events call <see cref="BuildSequence"/>,
/// <see cref="PlayForward"/> and <see cref="ResetSequence"/>.
/// </summary>
public class CTweenSequence : Component
{
    /// <summary>The object every step animates; the component's own object when left empty.</summary>
    [DesignerField]
    public SceneObject? m_MySceneObject;

    /// <summary>The steps, in order.</summary>
    [DesignerField]
    public List<TweenModTest?> m_ListTween = [];

    /// <summary>The sequence built last; none before the first <see cref="BuildSequence"/>.</summary>
    public Sequence? m_MySequence;

    public CanvasGroup? m_MyCanvasGroup;

    public Renderer? m_MyRenderer;

    // The endless loops the last build started outside its sequence; a rebuild stops them with the sequence, or each
    // rebuild would add one more loop fighting over the same transform.
    private readonly List<Tween> m_Loops = [];

    /// <summary>
    /// Builds a new paused sequence from <see cref="m_ListTween"/> that outlives its end, so it can be played and
    /// restarted any number of times. It replaces what the build before made: that sequence and its loops are killed
    /// where they stand.
    /// </summary>
    public void BuildSequence()
    {
        KillBuilt();
        if (!Exists(m_MySceneObject))
        {
            m_MySceneObject = SceneObject;
        }
        m_MyCanvasGroup = m_MySceneObject.GetComponent<CanvasGroup>();
        m_MyRenderer = m_MySceneObject.GetComponent<Renderer>();

        Sequence sequence = Engine.Tweens.Sequence();
        m_MySequence = sequence;
        sequence.Pause();
        sequence.SetAutoKill(false);
        // A sequence kept alive past its end would otherwise outlive the object it animates.
        sequence.SetLink(m_MySceneObject);

        foreach (TweenModTest? step in m_ListTween)
        {
            if (step is null)
            {
                continue;
            }
            step.MyTransform = m_MySceneObject.Transform;
            switch (step.m_MySequenceType)
            {
                case TweenModTest.ESequenceType.eAppend:
                    if (step.m_TweenType is TweenModTest.ETweenType.eCanvasGroupAlpha or TweenModTest.ETweenType.eMaterialAlpha)
                    {
                        AddAppendCallbackAlphaZero(sequence, step);
                    }
                    if (step.GetTween() is { } appended)
                    {
                        sequence.Append(appended);
                    }
                    break;
                case TweenModTest.ESequenceType.eJoin:
                    if (step.GetTween() is { } joined)
                    {
                        sequence.Join(joined);
                    }
                    break;
                case TweenModTest.ESequenceType.eInterval:
                    sequence.AppendInterval(NonNegative(step.m_StartTime));
                    break;
                case TweenModTest.ESequenceType.eInsert:
                    if (step.GetTween() is { } inserted)
                    {
                        sequence.Insert(NonNegative(step.m_StartTime), inserted);
                    }
                    break;
                case TweenModTest.ESequenceType.eLoop:
                    // Left outside the sequence: it plays at once and loops by itself.
                    if (step.GetTween() is { } loop)
                    {
                        m_Loops.Add(loop);
                    }
                    break;
                case TweenModTest.ESequenceType.eCallback:
                    sequence.AppendCallback(step.FuncCallBack);
                    break;
            }
        }
    }

    /// <summary>Plays the sequence forward from where it stands; nothing before the first build.</summary>
    public void PlayForward() => m_MySequence?.PlayForward();

    /// <summary>Rewinds the sequence to its start, its delay included, and plays it again; nothing before the first build.</summary>
    public void ResetSequence() => m_MySequence?.Restart(includeDelay: true);

    /// <summary>Does nothing; scenes bind it where a call is needed that must have no effect.</summary>
    public void Show()
    {
    }

    /// <summary>Marks in the debug log that a binding reached this component.</summary>
    public void AAAA() => Log.Info("Debug AAAAAAAAAAAAAAAAAAAAAAAAAAA");

    /// <summary>
    /// Appends the reset to transparent that makes an appended fade start from nothing each time playback reaches it.
    /// </summary>
    public void AddAppendCallbackAlphaZero(Sequence sequence, TweenModTest step)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(step);
        TweenModTest.ETweenType type = step.m_TweenType;
        sequence.AppendCallback(() =>
        {
            if (type == TweenModTest.ETweenType.eCanvasGroupAlpha)
            {
                if (Exists(m_MyCanvasGroup))
                {
                    m_MyCanvasGroup.Alpha = 0f;
                }
            }
            else if (Exists(m_MyRenderer) && m_MyRenderer.Material is { } material)
            {
                material.Color = material.Color.WithAlpha(0f);
            }
        });
    }

    private void KillBuilt()
    {
        m_MySequence?.Kill();
        m_MySequence = null;
        foreach (Tween loop in m_Loops)
        {
            loop.Kill();
        }
        m_Loops.Clear();
    }

    // A negative time in a file would make the library throw mid-build and leave half a sequence.
    private static float NonNegative(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
