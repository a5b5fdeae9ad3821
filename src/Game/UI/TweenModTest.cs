using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// One designer step of a <see cref="CTweenSequence"/>: what to animate on the step's transform, for how long,
/// with which ease, and how the tween is placed in the sequence.
/// </summary>
public class TweenModTest
{
    /// <summary>How a step is placed in its sequence.</summary>
    public enum ESequenceType
    {
        /// <summary>At the current end of the sequence.</summary>
        eAppend = 0,

        /// <summary>Starting with the item added last (tween, interval or callback).</summary>
        eJoin = 1,

        /// <summary>At <see cref="m_StartTime"/> seconds from the start.</summary>
        eInsert = 2,

        /// <summary>An empty stretch of <see cref="m_StartTime"/> seconds at the end.</summary>
        eInterval = 3,

        /// <summary>A looping tween outside the sequence, running from the build on.</summary>
        eLoop = 4,

        /// <summary>A callback at the current end that raises <see cref="m_StepEvent"/>.</summary>
        eCallback = 5,
    }

    /// <summary>What a step animates.</summary>
    public enum ETweenType
    {
        eMoveWordpos = 0,
        eRotate = 1,
        eScale = 2,
        eLocalMovePos = 3,
        eLocalRotate = 4,
        eCanvasGroupAlpha = 5,
        eMaterialColorAlpha = 6,
        eMaterialAlpha = 7,
    }

    /// <summary>The loop kind of an <see cref="ESequenceType.eLoop"/> step; the values are the tweening library's.</summary>
    public enum ELoopType
    {
        eRestart = LoopType.Restart,
        eYoyo = LoopType.Yoyo,
        eIncremental = LoopType.Incremental,
    }

    public Renderer? m_MyRenderer;

    public Transform? m_MyTransform;

    public CanvasGroup? m_MyCanvasGroup;

    [DesignerField]
    public ESequenceType m_MySequenceType = ESequenceType.eAppend;

    [DesignerField]
    public ETweenType m_TweenType = ETweenType.eMoveWordpos;

    [DesignerField]
    public ELoopType m_ELoopTweenType = ELoopType.eRestart;

    /// <summary>Maps the tween's normalised time to its normalised progress.</summary>
    [DesignerField]
    public CEaseCurve m_MyAnimationCurve = new();

    /// <summary>Destination object of <see cref="ETweenType.eMoveWordpos"/>.</summary>
    [DesignerField]
    public Transform? m_TargetTransform;

    /// <summary>Euler angles (degrees), scale or local offset, by tween type.</summary>
    [DesignerField]
    public Vector3 m_TargetV3;

    /// <summary>End colour of <see cref="ETweenType.eMaterialColorAlpha"/>.</summary>
    [DesignerField]
    public Color m_TargetColor = Color.White;

    /// <summary>Seconds.</summary>
    [DesignerField]
    public float m_Duration = 1f;

    /// <summary>Insert time of <see cref="ESequenceType.eInsert"/>, length of <see cref="ESequenceType.eInterval"/>, in seconds.</summary>
    [DesignerField]
    public float m_StartTime;

    /// <summary>Loops of an <see cref="ESequenceType.eLoop"/> step; −1 loops forever.</summary>
    [DesignerField]
    public int m_LoopCount = -1;

    /// <summary>Raised by an <see cref="ESequenceType.eCallback"/> step.</summary>
    [DesignerField]
    public EventBinding? m_StepEvent;

    /// <summary>Name of the material colour property of <see cref="ETweenType.eMaterialColorAlpha"/>.</summary>
    [DesignerField]
    public string m_MaterialKeywordToID = "";

    /// <summary>The id of <see cref="m_MaterialKeywordToID"/>, computed when the tween is made.</summary>
    public int m_shPropColorID;

    /// <summary>The target. Setting it also takes the renderer and the canvas group of its object (each may be none).</summary>
    public Transform? MyTransform
    {
        get => m_MyTransform;
        set
        {
            m_MyTransform = value;
            m_MyRenderer = value?.SceneObject.GetComponent<Renderer>();
            m_MyCanvasGroup = value?.SceneObject.GetComponent<CanvasGroup>();
        }
    }

    /// <summary>
    /// Makes this step's tween, reading its destination now; none without a target, for a tween type outside the
    /// table, or when what the type animates (target object, canvas group, renderer material) is missing.
    /// </summary>
    public Tween? GetTween()
    {
        if (m_MyTransform is not { } target)
        {
            Engine.Current?.Log.Error($"{nameof(TweenModTest)} m_MyTransform = null");
            return null;
        }
        TweenEngine tweens = target.SceneObject.Engine.Tweens;
        Tweener? tween = m_TweenType switch
        {
            ETweenType.eMoveWordpos => m_TargetTransform is { } to ? target.TweenMove(to.Position, m_Duration) : null,
            ETweenType.eRotate => target.TweenRotate(m_TargetV3, m_Duration, RotateMode.Shortest),
            ETweenType.eScale => target.TweenScale(m_TargetV3, m_Duration),
            ETweenType.eLocalMovePos => target.TweenLocalMove(target.LocalPosition + m_TargetV3, m_Duration),
            ETweenType.eLocalRotate => target.TweenLocalRotate(m_TargetV3, m_Duration, RotateMode.Beyond360),
            ETweenType.eCanvasGroupAlpha => CanvasGroupAlphaTween(tweens),
            ETweenType.eMaterialColorAlpha => MaterialColorTween(tweens),
            ETweenType.eMaterialAlpha => MaterialAlphaTween(tweens),
            _ => null,
        };
        if (tween is null)
        {
            return null;
        }
        // The fade to opaque keeps the library's default ease, as its designers tuned it.
        if (m_TweenType != ETweenType.eMaterialAlpha && m_MyAnimationCurve is { } curve)
        {
            tween.SetEase(curve.Curve);
        }
        if (m_MySequenceType == ESequenceType.eLoop)
        {
            tween.SetLoops(LoopCountForLibrary(m_LoopCount), (LoopType)m_ELoopTweenType);
        }
        return tween;
    }

    /// <summary>Raises <see cref="m_StepEvent"/> when it is set.</summary>
    public void FuncCallBack() => m_StepEvent?.Invoke();

    /// <summary>
    /// A designer's 0 plays once and any negative count loops forever; the library takes only a positive count or −1.
    /// </summary>
    internal static int LoopCountForLibrary(int count) => count < 0 ? -1 : Math.Max(count, 1);

    private Tweener? CanvasGroupAlphaTween(TweenEngine tweens)
    {
        if (!Component.Exists(m_MyCanvasGroup))
        {
            return null;
        }
        CanvasGroup group = m_MyCanvasGroup;
        return tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, m_Duration).SetTarget(group).SetLink(group.SceneObject);
    }

    private Tweener? MaterialColorTween(TweenEngine tweens)
    {
        if (!Component.Exists(m_MyRenderer) || m_MyRenderer.MaterialCount == 0)
        {
            return null;
        }
        m_shPropColorID = ShaderProperty.Id(m_MaterialKeywordToID);
        Material material = m_MyRenderer.Materials[0];
        return material.TweenColor(m_TargetColor, m_shPropColorID, m_Duration, tweens).SetLink(m_MyRenderer.SceneObject);
    }

    private Tweener? MaterialAlphaTween(TweenEngine tweens)
    {
        if (!Component.Exists(m_MyRenderer) || m_MyRenderer.Material is not { } material)
        {
            return null;
        }
        Color c = material.Color;
        return material.TweenColor(c.WithAlpha(1f), m_Duration, tweens).SetLink(m_MyRenderer.SceneObject);
    }
}
