/*
 * Checks the row of scoring boxes that CAllScoringBox builds from its records and the box template
 * held by the scene data. Each test hands its records to Row, which assembles template, scene data
 * and row inside one construction scope, then reads the finished boxes from AllScoringBox without
 * running a frame. Numbers, labels, positions, colours and the empty row are covered.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>The scoring row built from its records and the box template of the scene data.</summary>
public sealed class ScoringBoxTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 2);
    private readonly Material _shared = new("box");

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    private CAllScoringBox Row(params CDataInitScoringBox[] records)
    {
        // The scope holds the new components back until it is disposed, so the row starts with the
        // template and its records already assigned. Disposal happens before the caller receives
        // the row, whose boxes exist by then.
        using (Engine.BeginConstruction())
        {
            SceneObject template = Engine.CreateObject("Box template");
            // X and Y carry over to the boxes, while the odd Z of 99 shows that the row sets that
            // coordinate itself.
            template.Transform.LocalPosition = new Vector3(2f, 1f, 99f);
            template.AddComponent<MeshFilter>();
            template.AddComponent<MeshRenderer>().SharedMaterials = [_shared];
            template.AddComponent<CScoringBox>();
            Engine.CreateObject("Label", template.Transform).AddComponent<Text3D>();
            Engine.CreateObject("Data").AddComponent<CGGameSceneData>().m_AllOtherObj = [template];
            SceneObject rowObject = Engine.CreateObject("Row");
            // Standing away from the world origin makes local and world positions differ: the
            // first box has local Z 5 but world Z 105.
            rowObject.Transform.Position = new Vector3(0f, 0f, 100f);
            var row = rowObject.AddComponent<CAllScoringBox>();
            row.m_AllDataInitScoringBox = [.. records];
            return row;
        }
    }

    [Fact]
    public void Records_0_5_0_give_x1_x5_x3_every_ten_units_from_five()
    {
        var records = new[] { new CDataInitScoringBox(), new CDataInitScoringBox { m_Number = 5 }, new CDataInitScoringBox() };
        CAllScoringBox row = Row(records);

        Assert.Equal(["X 1", "X 5", "X 3"], row.AllScoringBox.Select(b => b.m_MyTextMesh!.Text));
        // A record left at 0 takes its one-based place, so the third becomes 3, while the second
        // keeps its own 5.
        Assert.Equal([1, 5, 3], row.AllScoringBox.Select(b => b.m_RateNumber));
        Assert.Equal([5f, 15f, 25f], row.AllScoringBox.Select(b => b.Transform.LocalPosition.Z));
        Assert.All(row.AllScoringBox, b => Assert.Equal((2f, 1f), (b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y)));
        Assert.All(row.AllScoringBox, b => Assert.Same(row.Transform, b.Transform.Parent));
        // The records keep the numbers that stood for their places.
        Assert.Equal([1, 5, 3], records.Select(r => r.m_Number));
    }

    [Fact]
    public void Two_boxes_of_one_template_keep_their_own_colours()
    {
        Color red = new(1f, 0f, 0f, 1f), green = new(0f, 1f, 0f, 1f);
        CAllScoringBox row = Row(new CDataInitScoringBox { m_Color = red }, new CDataInitScoringBox { m_Color = green });

        Color Shown(CScoringBox box) => box.GetComponent<MeshRenderer>()!.MaterialAt(0)!.GetColor(CScoringBox.shPropColor);
        Assert.Equal(red, Shown(row.AllScoringBox[0]));
        Assert.Equal(green, Shown(row.AllScoringBox[1]));
        Assert.Equal(Color.White, _shared.Color);
    }

    // A white number vanishes on the palest boxes of a row; it keeps its own colour wherever it still reads.
    [Theory]
    [InlineData("#E6F4FF", false)]
    [InlineData("#FFF5DC", false)]
    [InlineData("#8EDB5A", false)]
    [InlineData("#F2456B", true)]
    [InlineData("#1F4396", true)]
    public void A_number_takes_the_dark_ink_only_where_its_own_white_would_not_read(string box, bool white)
    {
        // Each pair of hex digits is one channel: #E6F4FF gives the bytes 230, 244 and 255.
        Color colour = Color.FromBytes(Convert.ToByte(box[1..3], 16), Convert.ToByte(box[3..5], 16), Convert.ToByte(box[5..7], 16));
        CAllScoringBox row = Row(new CDataInitScoringBox { m_Color = colour });

        Color ink = row.AllScoringBox[0].m_MyTextMesh!.Color;
        Assert.Equal(white ? Color.White : CScoringBox.g_DarkLabelColor, ink);
        Assert.True(ColorVision.ContrastRatio(ink, colour) >= CScoringBox.g_MinLabelContrast);
    }

    [Fact]
    public void No_records_give_an_empty_row()
    {
        CAllScoringBox row = Row();
        Assert.Empty(row.AllScoringBox);
        Assert.Equal(0, row.Transform.ChildCount);
        // A row without boxes must still register itself as the engine's shared instance.
        Assert.Same(row, CAllScoringBox.SharedInstanceIn(Engine));
    }
}
