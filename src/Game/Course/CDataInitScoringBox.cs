using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>One scoring box as the designer describes it: its colour and its multiplier.</summary>
public class CDataInitScoringBox
{
    [DesignerField]
    public Color m_Color = Color.White;

    /// <summary>The multiplier shown; 0 stands for the box's place in the row, counted from 1.</summary>
    [DesignerField]
    public int m_Number;
}
