using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>A marker of a place to stand, with a height number and a taken flag for whoever reads it; it has no behaviour.</summary>
public class CStandPoint : Component
{
    [DesignerField]
    public int m_HighNumber;

    [DesignerField]
    public bool m_StandOK;

    public int HighNumber
    {
        get => m_HighNumber;
        set => m_HighNumber = value;
    }

    public bool StandOK
    {
        get => m_StandOK;
        set => m_StandOK = value;
    }
}
