using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Recolours a list of colour controllers one at a time: every <see cref="m_Interval"/> seconds the next controller
/// in the list takes the next colour of the palette, so objects that share a material show different colours.
/// </summary>
public class CColorCycle : Component
{
    [DesignerField]
    public List<CControlMat?> m_Targets = [];

    [DesignerField]
    public List<Color> m_Palette = [];

    /// <summary>Seconds of scaled time between two recolourings.</summary>
    [DesignerField]
    public float m_Interval = 1f;

    private float m_Wait;
    private int m_NextTarget;
    private int m_NextColor;

    protected override void OnFrame()
    {
        if (m_Targets.Count == 0 || m_Palette.Count == 0)
        {
            return;
        }
        m_Wait -= Time.DeltaTime;
        if (m_Wait > 0f)
        {
            return;
        }
        m_Wait += Math.Max(m_Interval, 0.01f);
        CControlMat? target = m_Targets[m_NextTarget];
        if (Exists(target))
        {
            target.SetColor(m_Palette[m_NextColor]);
        }
        m_NextTarget = (m_NextTarget + 1) % m_Targets.Count;
        m_NextColor = (m_NextColor + 1) % m_Palette.Count;
    }
}
