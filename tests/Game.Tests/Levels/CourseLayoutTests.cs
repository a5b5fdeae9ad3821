using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

public sealed class CourseLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 5);
    private readonly SceneObject _root;
    private readonly CGameManager _manager;
    private readonly SceneObject _gateTemplate;

    public CourseLayoutTests()
    {
        _gateTemplate = Engine.CreateTemplateObject("Gate");
        _gateTemplate.AddComponent<CDoorPost>();
        SceneObject volume = Engine.CreateTemplateObject("Volume", _gateTemplate.Transform);
        volume.Tag = TagDoorPost;
        volume.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(5f, 3f, 0.5f);
        using (Engine.BeginConstruction())
        {
            _root = Engine.CreateObject("Level");
            _manager = _root.AddComponent<CGameManager>();
        }
    }

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>A straight path of <paramref name="length"/> along +Z, and a course laid along it as the level lists it.</summary>
    private CCourseLayout Lay(float length, List<CCourseSection>? sections = null, List<CCourseGate>? gates = null)
    {
        using (Engine.BeginConstruction())
        {
            SceneObject path = Engine.CreateObject("Path", _root.Transform);
            path.AddComponent<Spline>().Points = [Vector3.Zero, new Vector3(0f, 0f, length)];
            SceneObject course = Engine.CreateObject("Course", _root.Transform);
            CCourseLayout layout = course.AddComponent<CCourseLayout>();
            layout.m_Path = path.GetComponent<Spline>();
            layout.m_GateTemplate = _gateTemplate;
            layout.m_Block = Primitives.Box();
            layout.m_GroundMesh = Primitives.Plane();
            layout.m_Material = new Material();
            layout.m_Sections = sections ?? [];
            layout.m_Gates = gates ?? [];
            return layout;
        }
    }

    private RaycastHit Down(float z)
    {
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0f, 30f, z), -Vector3.UnitY), 100f, out RaycastHit hit), $"nothing under the path at {z}");
        return hit;
    }

    [Theory]
    // A probe on each stretch, next to each end and the drop: the top is where the section says, all of it floor.
    [InlineData(0.5f, 3f)]
    [InlineData(39.5f, 3f)]
    [InlineData(40.5f, 0f)]
    [InlineData(99.5f, 0f)]
    public void The_road_is_floor_at_each_stretchs_height_over_the_whole_path(float z, float top)
    {
        Lay(100f, [new CCourseSection { m_From = 0f, m_To = 40f, m_Height = 3f }, new CCourseSection { m_From = 40f, m_To = 100f }]);
        RaycastHit hit = Down(z);
        Assert.Equal((int)ELayerIndex.eFloor, hit.Collider.SceneObject.Layer);
        Assert.Equal(TagFloor, hit.Collider.SceneObject.Tag);
        Assert.Equal(top, hit.Point.Y, 3);
    }

    [Fact]
    public void Without_sections_one_flat_stretch_covers_a_path_longer_than_one_block()
    {
        Lay(75f);
        for (float z = 0.5f; z < 75f; z += 2f)
        {
            Assert.Equal(0f, Down(z).Point.Y, 3);
        }
    }

    [Fact]
    public void Each_entry_becomes_a_gate_woken_with_its_own_data_and_registered_once()
    {
        CCourseLayout layout = Lay(100f,
            [new CCourseSection { m_From = 0f, m_To = 50f, m_Height = 2f }, new CCourseSection { m_From = 50f, m_To = 100f }],
            [
                new CCourseGate { m_At = 20f, m_Color = CGGameSceneData.EPostColor.ePinkPost },
                new CCourseGate { m_At = 60f, m_Height = 4f, m_Color = CGGameSceneData.EPostColor.eBluePost, m_Touches = 2,
                    m_State = EMovableState.eJump, m_Style = EStyle.eGroupPost, m_NextMoveStyle = EMoveStyle.eRailingAction,
                    m_Look = EMoveStyle.eRailingAction, m_Name = "High" },
            ]);
        Assert.Equal(2, layout.LaidGates.Count);
        CDoorPost low = layout.LaidGates[0];
        CDoorPost high = layout.LaidGates[1];
        Assert.Equal("Gate01", low.Name);
        AssertNear(new Vector3(0f, 2f, 20f), low.Transform.Position);
        Assert.Equal(CGGameSceneData.EPostColor.ePinkPost, low.m_PostColor);
        // An entry that names no touches gives way after the format's default three.
        Assert.Equal(CCourseGate.g_DefaultTouches, low.m_TouchMaxCount);
        Assert.Equal(EMovableState.eMove, low.m_NextData.m_State);
        Assert.Equal("High", high.Name);
        AssertNear(new Vector3(0f, 4f, 60f), high.Transform.Position);
        Assert.Equal((CGGameSceneData.EPostColor.eBluePost, 2, EMoveStyle.eRailingAction), (high.m_PostColor, high.m_TouchMaxCount, high.m_MyMoveStyle));
        Assert.Equal((EMovableState.eJump, EStyle.eGroupPost, EMoveStyle.eRailingAction), (high.m_NextData.m_State, high.m_NextData.m_Style, high.m_NextData.m_NextMoveStyle));
        // The holder wakes once, so no gate joins the registry twice.
        Assert.Equal([low, high], _manager.AllDoorPost);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void Entries_of_one_group_share_one_group_object_and_lone_gates_have_none()
    {
        CCourseLayout layout = Lay(100f, gates:
        [
            new CCourseGate { m_At = 10f, m_Group = "Trio" },
            new CCourseGate { m_At = 20f },
            new CCourseGate { m_At = 30f, m_Group = "Trio" },
            new CCourseGate { m_At = 40f, m_Group = "Pair" },
        ]);
        CDoorGroupPost? trio = layout.LaidGates[0].GetComponentInParent<CDoorGroupPost>();
        Assert.NotNull(trio);
        Assert.Same(trio, layout.LaidGates[2].GetComponentInParent<CDoorGroupPost>());
        Assert.Null(layout.LaidGates[1].GetComponentInParent<CDoorGroupPost>());
        Assert.NotSame(trio, layout.LaidGates[3].GetComponentInParent<CDoorGroupPost>());
        Assert.Equal("Trio", trio.Name);
    }
}
