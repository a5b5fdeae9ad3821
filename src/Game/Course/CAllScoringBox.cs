using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// The row of scoring boxes after the finish, built once from the designer's records: one box every 10 units
/// along this object's forward axis, starting 5 units ahead of it.
/// </summary>
public class CAllScoringBox : CSingletonComponent<CAllScoringBox>
{
    public const float g_FirstBoxZ = 5f;
    public const float g_BoxSpacing = 10f;

    public List<CScoringBox> m_AllScoringBox = [];

    /// <summary>
    /// The most boxes one row may list: a row holds 10, and each box is an object with a mesh and a collider (a list
    /// pasted thousands of times kept the level from ever finishing its start).
    /// </summary>
    public const int g_MaxBoxes = 100;

    [DesignerField(MaxItems = g_MaxBoxes)]
    public List<CDataInitScoringBox> m_AllDataInitScoringBox = [];

    public List<CScoringBox> AllScoringBox => m_AllScoringBox;

    protected override void OnCreate()
    {
        CGGameSceneData? data = CGGameSceneData.SharedInstanceIn(Engine);
        // Checked before the template lookup, so a row without records needs neither scene data
        // nor a template.
        if (m_AllDataInitScoringBox.Count == 0)
        {
            return;
        }
        int slot = (int)CGGameSceneData.EOtherObj.eScoringBox;
        SceneObject template = data is not null && slot < data.m_AllOtherObj.Count ? data.m_AllOtherObj[slot]
            : throw new InvalidOperationException($"'{Name}' needs the scoring box template in CGGameSceneData.m_AllOtherObj[{slot}].");
        for (int i = 0; i < m_AllDataInitScoringBox.Count; i++)
        {
            SceneObject copy = Engine.Instantiate(template, Transform);
            CScoringBox box = copy.GetComponent<CScoringBox>()
                ?? throw new InvalidOperationException($"The scoring box template '{template.Name}' has no CScoringBox.");
            m_AllScoringBox.Add(box);
            // Only Z is replaced; the third box (i = 2) stands at 5 + 10 * 2 = 25.
            copy.Transform.LocalPosition = copy.Transform.LocalPosition with { Z = g_FirstBoxZ + (g_BoxSpacing * i) };
            CDataInitScoringBox record = m_AllDataInitScoringBox[i];
            // Zero counts as unnumbered and becomes the 1-based place in the row; other numbers
            // stay, even repeated ones.
            if (record.m_Number == 0)
            {
                record.m_Number = i + 1;
            }
            box.InitSet(record);
        }
    }
}
