using System.Globalization;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Course;

/// <summary>A numbered box of the scoring row: it shows "X n" and wears its record's colour.</summary>
public class CScoringBox : CGameObjBas
{
    public static readonly int shPropColor = ShaderProperty.Id("_BaseColor");

    public int m_RateNumber = 1;

    public Text3D? m_MyTextMesh;

    /// <summary>The least contrast ratio of a box's number to the box (WCAG's for large text).</summary>
    public const float g_MinLabelContrast = 3f;

    /// <summary>The ink a number takes on a box too light for the label's own colour.</summary>
    public static readonly Color g_DarkLabelColor = new(0x1E / 255f, 0x24 / 255f, 0x33 / 255f);

    private Color? m_LabelColor;

    public override EObjType ObjType() => EObjType.eScoringBox;

    /// <summary>
    /// The label's own colour on <paramref name="box"/> while it reads there; otherwise the dark ink, when that reads
    /// better: a row runs from light to deep colours, and a white number vanishes on its lightest boxes.
    /// </summary>
    public static Color LabelColorOn(Color label, Color box)
    {
        float own = ColorVision.ContrastRatio(label, box);
        return own < g_MinLabelContrast && ColorVision.ContrastRatio(g_DarkLabelColor, box) > own ? g_DarkLabelColor : label;
    }

    /// <summary>Takes number and colour from one record; the colour goes on this box's own material copy.</summary>
    public void InitSet(CDataInitScoringBox lTempSetData)
    {
        m_RateNumber = lTempSetData.m_Number;
        m_MyTextMesh = GetComponentInChildren<Text3D>(includeInactive: true);
        // The box's own copies: boxes made from one template must not share one colour.
        GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material?.SetColor(shPropColor, lTempSetData.m_Color);
        if (m_MyTextMesh is not null)
        {
            m_MyTextMesh.Text = "X " + m_RateNumber.ToString(CultureInfo.InvariantCulture);
            m_MyTextMesh.Color = LabelColorOn(m_LabelColor ??= m_MyTextMesh.Color, lTempSetData.m_Color);
        }
    }
}
