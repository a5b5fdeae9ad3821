using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Game.UI;

/// <summary>
/// An ease curve as the level designer writes it in scene files: key frames of normalised time and progress.
/// The default is the ease-in-out curve, keys (0, 0) and (1, 1) with flat tangents, that is 3t² − 2t³.
/// </summary>
public sealed class CEaseCurve
{
    [DesignerField("keys")]
    private List<cKey> m_Keys = [new cKey { m_Time = 0f, m_Value = 0f }, new cKey { m_Time = 1f, m_Value = 1f }];

    private AnimationCurve? m_Curve;
    private int m_CurveKeyCount = -1;

    /// <summary>The keys in the order the designer gave them.</summary>
    public List<cKey> Keys => m_Keys;

    /// <summary>
    /// The tweening library's curve for these keys. It is made on first use and again when the key list has changed
    /// length, so steps built from the same designer data share one curve.
    /// </summary>
    public AnimationCurve Curve
    {
        get
        {
            if (m_Curve is null || m_CurveKeyCount != m_Keys.Count)
            {
                var keys = new Keyframe[m_Keys.Count];
                for (int i = 0; i < keys.Length; i++)
                {
                    cKey k = m_Keys[i];
                    keys[i] = new Keyframe(k.m_Time, k.m_Value, k.m_InTangent, k.m_OutTangent);
                }
                m_Curve = new AnimationCurve(keys);
                m_CurveKeyCount = m_Keys.Count;
            }
            return m_Curve;
        }
    }

    /// <summary>Replaces the keys; the next <see cref="Curve"/> is made from them.</summary>
    public void SetKeys(params cKey[] keys)
    {
        m_Keys = [.. keys];
        m_Curve = null;
    }

    /// <summary>One key: progress <see cref="m_Value"/> at normalised time <see cref="m_Time"/>, with the slopes arriving and leaving.</summary>
    public struct cKey
    {
        [DesignerField("time")]
        public float m_Time;

        [DesignerField("value")]
        public float m_Value;

        [DesignerField("inTangent")]
        public float m_InTangent;

        [DesignerField("outTangent")]
        public float m_OutTangent;
    }
}
