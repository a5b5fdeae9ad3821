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

    public override EObjType ObjType() => EObjType.eScoringBox;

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
        }
    }
}
