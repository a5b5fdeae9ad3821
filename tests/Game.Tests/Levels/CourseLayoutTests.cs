/*
 * Lays small courses with CCourseLayout on a headless engine and checks the road, ground, gates,
 * railings and rider that come out. The constructor prepares a gate template and a level root with
 * its CGameManager; each test then calls Lay, which hangs a path and a course under that root and
 * hands back the layout. Lay fills in the layout inside a construction scope, and tests read
 * results only after that scope has closed. They look at the outcome from outside, through
 * raycasts, LaidGates, PoseAt and a search of the object tree by name.
 */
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
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// engine and no raycast can hit a road laid by another.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 5);
    private readonly SceneObject _root;
    private readonly CGameManager _manager;
    private readonly SceneObject _gateTemplate;

    public CourseLayoutTests()
    {
        // The gate component sits on the template's top object, while the trigger that is tagged
        // as a door post is a child below it.
        _gateTemplate = Engine.CreateTemplateObject("Gate");
        _gateTemplate.AddComponent<CDoorPost>();
        SceneObject volume = Engine.CreateTemplateObject("Volume", _gateTemplate.Transform);
        volume.Tag = TagDoorPost;
        volume.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Three units high around a centre at 1.5, the volume reaches from the gate's foot at 0 up
        // to 3; five units wide, it spans 2.5 to either side.
        box.Size = new Vector3(5f, 3f, 0.5f);
        using (Engine.BeginConstruction())
        {
            // The root must exist before any call to Lay, which parents both path and course to
            // it; the gates are expected in this manager's AllDoorPost.
            _root = Engine.CreateObject("Level");
            _manager = _root.AddComponent<CGameManager>();
        }
    }

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>A straight path of <paramref name="length"/> along +Z, and a course laid along it as the level lists it.</summary>
    private CCourseLayout Lay(float length, List<CCourseSection>? sections = null, List<CCourseGate>? gates = null) =>
        Lay([Vector3.Zero, new Vector3(0f, 0f, length)], sections, gates);

    /// <summary>A course laid along a path through <paramref name="points"/>, with railings and a rider if given.</summary>
    private CCourseLayout Lay(
        Vector3[] points,
        List<CCourseSection>? sections = null,
        List<CCourseGate>? gates = null,
        List<CCourseRail>? rails = null,
        Transform? rider = null)
    {
        // The layout's fields are set after AddComponent, so the scope has to stay open until the
        // last of them is filled in. The return inside the block closes it before the caller gets
        // the layout.
        using (Engine.BeginConstruction())
        {
            SceneObject path = Engine.CreateObject("Path", _root.Transform);
            path.AddComponent<Spline>().Points = [.. points];
            SceneObject course = Engine.CreateObject("Course", _root.Transform);
            CCourseLayout layout = course.AddComponent<CCourseLayout>();
            layout.m_Path = path.GetComponent<Spline>();
            layout.m_GateTemplate = _gateTemplate;
            layout.m_Block = Primitives.Box();
            layout.m_GroundMesh = Primitives.Plane();
            layout.m_Material = new Material();
            // A list the test leaves out reaches the layout as an empty one, so "no sections" here
            // means zero entries and not null.
            layout.m_Sections = sections ?? [];
            layout.m_Gates = gates ?? [];
            layout.m_Rails = rails ?? [];
            layout.m_Rider = rider;
            return layout;
        }
    }

    /// <summary>
    /// Drops a ray from 30 units up, well above the highest road laid here, and fails the test when
    /// it meets nothing. X stays at 0, so it only suits paths that run along the Z axis.
    /// </summary>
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
        // The second section names no height and is expected at 0. The probes at 39.5 and 40.5 sit
        // half a unit to either side of the drop from 3, so a block reaching past its own section
        // shows up as a wrong height.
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
        // Probes fall at 0.5, 2.5 and so on to 74.5, so a gap between two blocks wider than the
        // two-unit step cannot slip between them.
        for (float z = 0.5f; z < 75f; z += 2f)
        {
            Assert.Equal(0f, Down(z).Point.Y, 3);
        }
    }

    [Fact]
    public void Each_entry_becomes_a_gate_woken_with_its_own_data_and_registered_once()
    {
        // The first entry gives only a place and a colour, to show what the layout fills in; the
        // second sets each value that is checked below to something of its own.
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
        // An entry without a name is called by its number in the list, and one without a height
        // stands on the road: 20 lies in the first section, hence a Y of 2.
        Assert.Equal("Gate01", low.Name);
        AssertNear(new Vector3(0f, 2f, 20f), low.Transform.Position);
        Assert.Equal(CGGameSceneData.EPostColor.ePinkPost, low.m_PostColor);
        // An entry that names no touches gives way after the format's default three.
        Assert.Equal(CCourseGate.g_DefaultTouches, low.m_TouchMaxCount);
        // With no state in the entry, the gate leads on to eMove.
        Assert.Equal(EMovableState.eMove, low.m_NextData.m_State);
        Assert.Equal("High", high.Name);
        AssertNear(new Vector3(0f, 4f, 60f), high.Transform.Position);
        // The entry's fields end up in two places: m_Look becomes the gate's own m_MyMoveStyle,
        // while m_State, m_Style and m_NextMoveStyle go into m_NextData for what follows the gate.
        Assert.Equal((CGGameSceneData.EPostColor.eBluePost, 2, EMoveStyle.eRailingAction), (high.m_PostColor, high.m_TouchMaxCount, high.m_MyMoveStyle));
        Assert.Equal((EMovableState.eJump, EStyle.eGroupPost, EMoveStyle.eRailingAction), (high.m_NextData.m_State, high.m_NextData.m_Style, high.m_NextData.m_NextMoveStyle));
        // The holder wakes once, so no gate joins the registry twice.
        Assert.Equal([low, high], _manager.AllDoorPost);
    }

    /// <summary>
    /// Compares by distance, to within a thousandth of a unit, since positions along a path come
    /// out of float arithmetic.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void Entries_of_one_group_share_one_group_object_and_lone_gates_have_none()
    {
        // A lone gate stands between the two entries of Trio, so the shared group can only come
        // from the name and not from being neighbours in the list.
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

    /// <summary>
    /// Collects depth first, starting with the given transform itself, and searches on below a
    /// match. The name must be equal in full, so "Rail" does not bring in the "RailPost" objects.
    /// </summary>
    private static List<Transform> Named(Transform under, string name)
    {
        var found = new List<Transform>();
        void Walk(Transform t)
        {
            if (t.SceneObject.Name == name)
            {
                found.Add(t);
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }
        Walk(under);
        return found;
    }

    /// <summary>Whether <paramref name="point"/> lies in the mesh bounds of <paramref name="block"/> as it stands in the world.</summary>
    private static bool Holds(Transform block, Vector3 point, float slack = 1e-3f)
    {
        // The point is taken into the block's local space and compared with the mesh's extents
        // there, so the answer also holds for a turned block.
        Bounds b = block.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        Vector3 local = Vector3.Abs(Vector3.Transform(point, block.WorldToLocalMatrix) - b.Center);
        // The slack is in world units; the block's local units are scaled by its size.
        Vector3 e = b.Extents + (new Vector3(slack) / Vector3.Max(block.LocalScale, new Vector3(1e-6f)));
        return local.X <= e.X && local.Y <= e.Y && local.Z <= e.Z;
    }

    /// <summary>
    /// One path runs straight along Z, one starts off the origin and runs 100 units at a slant, and
    /// one bends, so a ground sized for the Z axis alone would not pass.
    /// </summary>
    public static TheoryData<Vector3[]> Paths => new()
    {
        { [Vector3.Zero, new Vector3(0f, 0f, 100f)] },
        { [new Vector3(10f, 0f, -20f), new Vector3(70f, 0f, 60f)] },
        { [Vector3.Zero, new Vector3(0f, 0f, 60f), new Vector3(20f, 0f, 120f)] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_ground_lies_under_the_whole_road_and_beside_it_below_its_top_and_stops_nothing(Vector3[] points)
    {
        // The last section runs far past the end of each path, so one list serves them all
        // whatever their length.
        CCourseLayout layout = Lay(points, [new CCourseSection { m_From = 0f, m_To = 30f, m_Height = 2f }, new CCourseSection { m_From = 30f, m_To = 1000f }]);
        Transform ground = Assert.Single(Named(layout.Transform, "Ground"));
        Assert.NotNull(ground.SceneObject.GetComponent<MeshRenderer>());
        // Without a collider the ground is only seen; raycasts and the rider pass through it.
        Assert.Null(ground.SceneObject.GetComponent<Collider>());
        float beside = (layout.m_RoadWidth * 0.5f) + 2f;
        for (float d = 0f; d <= layout.PathLength; d += 2f)
        {
            (Vector3 p, Quaternion r) = layout.PoseAt(d);
            // The side is the pose's own X axis, so the points lie across the road even where it
            // slants or bends.
            Vector3 side = Vector3.Transform(Vector3.UnitX, r) * beside;
            foreach (Vector3 q in (ReadOnlySpan<Vector3>)[p, p + side, p - side])
            {
                // Only X and Z are compared here; the ground's height is checked on its own below.
                Vector3 local = Vector3.Transform(q, ground.WorldToLocalMatrix);
                Bounds b = ground.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Bounds;
                Assert.True(MathF.Abs(local.X - b.Center.X) <= b.Extents.X && MathF.Abs(local.Z - b.Center.Z) <= b.Extents.Z, $"no ground under {q} ({d} along the path)");
            }
            // Just below the lowest road, so it neither hides the road nor floats beneath it out of sight.
            Assert.InRange(ground.Position.Y, p.Y - 0.5f, p.Y);
        }
    }

    [Fact]
    public void The_railings_stand_on_both_sides_of_the_road_over_their_stretch_above_its_top()
    {
        // The second railing is given backwards, from 80 to 60, and must still cover the stretch
        // between 60 and 80.
        CCourseLayout layout = Lay(
            [Vector3.Zero, new Vector3(0f, 0f, 100f)],
            [new CCourseSection { m_From = 0f, m_To = 50f, m_Height = 3f }, new CCourseSection { m_From = 50f, m_To = 100f }],
            rails: [new CCourseRail { m_From = 10f, m_To = 45f }, new CCourseRail { m_From = 80f, m_To = 60f }]);
        List<Transform> rails = Named(layout.Transform, "Rail");
        Assert.NotEmpty(rails);
        float half = layout.m_RoadWidth * 0.5f;

        // Tells the side by the sign of X, which works because this path runs along Z. The rail's
        // centre is then moved to the asked distance, and the rail counts if its block still holds
        // that point.
        bool Railed(float d, int side) => rails.Any(rail =>
        {
            Vector3 c = rail.Position;
            return MathF.Sign(c.X) == side && MathF.Abs(c.X) > half && c.Y > layout.RoadHeightAt(d) && Holds(rail, c with { Z = d });
        });

        foreach ((float from, float to) in (ReadOnlySpan<(float, float)>)[(10f, 45f), (60f, 80f)])
        {
            for (float d = from; d <= to; d += 1f)
            {
                Assert.True(Railed(d, -1) && Railed(d, 1), $"no railing on both sides at {d}");
            }
        }
        // One distance before the first railing, one between the two and one after the last.
        foreach (float d in (ReadOnlySpan<float>)[5f, 52f, 90f])
        {
            Assert.False(Railed(d, -1) || Railed(d, 1), $"a railing at {d}");
        }
        // The posts reach from the road's top up to the rail.
        Transform post = Named(layout.Transform, "RailPost").MinBy(p => p.Position.Z)!;
        // The post nearest the start stands where the road is 3 high. Its block must hold the
        // point at that height, within 0.05, and have its centre above it.
        Assert.True(Holds(post, post.Position with { Y = 3f }, 0.05f) && post.Position.Y > 3f, $"post at {post.Position}");
    }

    // The rider is set on the road's top where it starts, whatever height it was placed at.
    [Theory]
    [InlineData(5f, 10f, 3f)]
    [InlineData(5f, -2f, 3f)]
    [InlineData(60f, 10f, 0f)]
    public void The_rider_starts_on_the_roads_top(float z, float placedAt, float top)
    {
        // The rider is made and placed in a scope of its own, closed before the course is laid.
        Transform rider;
        using (Engine.BeginConstruction())
        {
            rider = Engine.CreateObject("Rider", _root.Transform).Transform;
            rider.Position = new Vector3(0f, placedAt, z);
        }
        Lay([Vector3.Zero, new Vector3(0f, 0f, 100f)],
            [new CCourseSection { m_From = 0f, m_To = 50f, m_Height = 3f }, new CCourseSection { m_From = 50f, m_To = 100f }],
            rider: rider);
        Assert.Equal(top, rider.Position.Y, 3);
        // Only the height is corrected; the rider keeps its place along the path.
        Assert.Equal(z, rider.Position.Z, 3);
    }
}
