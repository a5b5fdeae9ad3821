using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// Lays a course along the rider's path when the level is created: the road as floor (layer 6, tagged "Floor")
/// in stretches of their own height, its centre stripes and kerbs, the scenery of its place along both sides, the
/// ground around it, railings, and the gates
/// from a list of entries. A level file then says what its course is (where each gate stands, its colour, its
/// touches and what it does next) instead of spelling out every block.
/// </summary>
public partial class CCourseLayout : Component
{
    /// <summary>Longest straight block of road; a curved path is followed in pieces no longer than this.</summary>
    public const float g_MaxPieceLength = 20f;

    /// <summary>Distance from one centre stripe to the next, and the length of one.</summary>
    public const float g_StripeSpacing = 8f;

    public const float g_StripeLength = 2.5f;

    /// <summary>Depth of the road's block below the lowest road top: what a jump down drops past.</summary>
    public const float g_RoadDepth = 1f;

    /// <summary>The rider's spline; distances along it place everything.</summary>
    [DesignerField]
    public Spline? m_Path;

    /// <summary>Copied for each gate entry.</summary>
    [DesignerField]
    public SceneObject? m_GateTemplate;

    /// <summary>A unit box, scaled into road blocks, stripes, kerbs and rails.</summary>
    [DesignerField]
    public Mesh? m_Block;

    /// <summary>A plane for the ground around the road.</summary>
    [DesignerField]
    public Mesh? m_GroundMesh;

    /// <summary>A plain lit material that the colours below tint per object.</summary>
    [DesignerField]
    public Material? m_Material;

    [DesignerField(Min = 0, Max = 1_000)]
    public float m_RoadWidth = 8f;

    [DesignerField]
    public Color m_RoadColor = new(0.36f, 0.39f, 0.47f);

    [DesignerField]
    public Color m_StripeColor = Color.White;

    [DesignerField]
    public Color m_KerbColor = new(0.9f, 0.9f, 0.92f);

    [DesignerField]
    public Color m_GroundColor = new(0.56f, 0.82f, 0.42f);

    [DesignerField]
    public Color m_RailColor = new(0.75f, 0.78f, 0.85f);

    /// <summary>
    /// How far the ground reaches past the path on every side, in world units: far enough that what stands after
    /// the path (the scoring row) stands on it, and that no camera sees its edge before its own far plane.
    /// </summary>
    [DesignerField]
    public float m_GroundReach = 80f;

    /// <summary>The rider, set down on the road's top where it starts, so a course may begin on a raised stretch.</summary>
    [DesignerField]
    public Transform? m_Rider;

    /// <summary>
    /// The most sections, rails or gates one course may list: a level of the longest path holds about 30 gates; tens
    /// of thousands laid road and made gates until memory ran out.
    /// </summary>
    public const int g_MaxCourseEntries = 1_000;

    /// <summary>
    /// How far along the path a course entry may lie, and how high above it: far beyond any level (the longest path
    /// runs 340 m), near enough that the road's blocks stay within what the physics' broad phase takes.
    /// </summary>
    public const float g_MaxCourseDistance = 100_000f;

    public const float g_MaxCourseHeight = 10_000f;

    /// <summary>The road's stretches; none lays one flat stretch over the whole path.</summary>
    [DesignerField(MaxItems = g_MaxCourseEntries)]
    public List<CCourseSection> m_Sections = [];

    [DesignerField(MaxItems = g_MaxCourseEntries)]
    public List<CCourseRail> m_Rails = [];

    [DesignerField(MaxItems = g_MaxCourseEntries)]
    public List<CCourseGate> m_Gates = [];

    private Transform? m_GatesRoot;

    /// <summary>The parent of the laid gates (and of their groups); null before the course is laid.</summary>
    public Transform? GatesRoot => m_GatesRoot;

    /// <summary>Length of the path in world units; 0 without one.</summary>
    public float PathLength => Exists(m_Path) ? (float)m_Path.Length : 0f;

    protected override void OnCreate()
    {
        if (!Exists(m_Path))
        {
            Log.Warning($"Course '{Name}' has no path to lay its road along; it lays nothing.");
            return;
        }
        LayRoad();
        LayRunUp();
        PlaceRider();
        // Before the ground, so that the scenery is drawn first and hides the ground behind it from the fill.
        LayScenery();
        LayGround();
        LayRails();
        LayGrindRails();
        LayGates();
    }

    /// <summary>World pose at <paramref name="distance"/> along the path: where, facing along it.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float distance)
    {
        float length = PathLength;
        SplineSample s = m_Path!.Evaluate(length > 0f ? Math.Clamp(distance / length, 0f, 1f) : 0f);
        return (s.Position, s.Rotation);
    }

    private void LayRoad()
    {
        Transform road = NewChild("Road", Transform).Transform;
        Transform stripes = NewChild("Stripes", Transform).Transform;
        float lowest = LowestRoadTop();
        int section = 0;
        foreach (CCourseSection s in Sections())
        {
            float from = MathF.Max(0f, MathF.Min(s.m_From, s.m_To));
            float to = MathF.Min(PathLength, MathF.Max(s.m_From, s.m_To));
            if (to - from < 1e-3f)
            {
                continue;
            }
            // A block reaches from the road's top down past the lowest stretch, so a drop shows a wall, not a gap.
            float depth = s.m_Height - lowest + g_RoadDepth;
            Vector3 centre = new(0f, s.m_Height - (depth * 0.5f), 0f);
            Transform stretch = NewChild($"Stretch{section++}", road).Transform;
            bool straight = IsStraight(from, to);
            if (straight)
            {
                // One floor body for the whole stretch: the rider touches a new body only where the road steps.
                Floor(Block("Floor", stretch, from, to, centre, new Vector3(m_RoadWidth, depth, 0f), m_RoadColor));
            }
            for (float a = from; a < to - 1e-3f; a += g_MaxPieceLength)
            {
                float b = MathF.Min(to, a + g_MaxPieceLength);
                if (!straight)
                {
                    Floor(Block("Floor", stretch, a, b, centre, new Vector3(m_RoadWidth, depth, 0f), m_RoadColor));
                }
                float kerb = (m_RoadWidth * 0.5f) + 0.15f;
                Block("KerbL", stretch, a, b, centre + new Vector3(-kerb, 0.05f, 0f), new Vector3(0.3f, depth + 0.1f, 0f), m_KerbColor);
                Block("KerbR", stretch, a, b, centre + new Vector3(kerb, 0.05f, 0f), new Vector3(0.3f, depth + 0.1f, 0f), m_KerbColor);
            }
            for (float d = from + (g_StripeSpacing * 0.5f); d + (g_StripeLength * 0.5f) < to; d += g_StripeSpacing)
            {
                Block("Stripe", stripes, d - (g_StripeLength * 0.5f), d + (g_StripeLength * 0.5f), new Vector3(0f, s.m_Height + 0.01f, 0f), new Vector3(0.25f, 0.02f, 0f), m_StripeColor);
            }
        }
    }

    /// <summary>How far the road reaches back behind the start line, as looks only.</summary>
    public const float g_RunUpLength = 40f;

    /// <summary>
    /// The road carried on behind the start, where the ready screen's camera looks down past the rider: without it
    /// the lower part of the screen was the bare ground (a white plane on snow). Only looks: no collider, so the
    /// road's floor bodies, and every run's physics, stay as they were.
    /// </summary>
    private void LayRunUp()
    {
        if (PathLength <= 0f)
        {
            return;
        }
        (Vector3 start, Quaternion rotation) = PoseAt(0f);
        float height = RoadHeightAt(0f);
        float depth = height - LowestRoadTop() + g_RoadDepth;
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, rotation);
        Transform runUp = NewChild("RunUp", Transform).Transform;
        float kerb = (m_RoadWidth * 0.5f) + 0.15f;
        RunUpBlock("Floor", runUp, start, back, rotation, 0f, g_RunUpLength, new Vector3(0f, height - (depth * 0.5f), 0f), new Vector3(m_RoadWidth, depth, 0f), m_RoadColor);
        RunUpBlock("KerbL", runUp, start, back, rotation, 0f, g_RunUpLength, new Vector3(-kerb, height - (depth * 0.5f) + 0.05f, 0f), new Vector3(0.3f, depth + 0.1f, 0f), m_KerbColor);
        RunUpBlock("KerbR", runUp, start, back, rotation, 0f, g_RunUpLength, new Vector3(kerb, height - (depth * 0.5f) + 0.05f, 0f), new Vector3(0.3f, depth + 0.1f, 0f), m_KerbColor);
        // The stripes keep the road's rhythm across the start line: the road's first is half a spacing after it.
        for (float d = g_StripeSpacing * 0.5f; d + (g_StripeLength * 0.5f) < g_RunUpLength; d += g_StripeSpacing)
        {
            RunUpBlock("Stripe", runUp, start, back, rotation, d - (g_StripeLength * 0.5f), d + (g_StripeLength * 0.5f), new Vector3(0f, height + 0.01f, 0f), new Vector3(0.25f, 0.02f, 0f), m_StripeColor);
        }
    }

    private void RunUpBlock(string name, Transform parent, Vector3 start, Vector3 back, Quaternion rotation, float from, float to, Vector3 offset, Vector3 size, Color color)
    {
        SceneObject obj = NewChild(name, parent);
        obj.Transform.Position = start + (back * ((from + to) * 0.5f)) + Vector3.Transform(offset, rotation);
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = size with { Z = to - from };
        Paint(obj, m_Block, color, shadows: true);
    }

    /// <summary>The lowest stretch's top, or the ground line at 0: the road's blocks all reach down past it.</summary>
    private float LowestRoadTop()
    {
        float lowest = 0f;
        foreach (CCourseSection s in Sections())
        {
            lowest = MathF.Min(lowest, s.m_Height);
        }
        return lowest;
    }

    private static void Floor(SceneObject block)
    {
        block.Tag = TagFloor;
        block.Layer = (int)ELayerIndex.eFloor;
        block.AddComponent<BoxCollider>();
    }

    /// <summary>Whether the path runs within a tenth of a unit of the straight line between two distances.</summary>
    private bool IsStraight(float from, float to)
    {
        (Vector3 a, _) = PoseAt(from);
        (Vector3 b, _) = PoseAt(to);
        Vector3 chord = b - a;
        float length = chord.Length();
        if (length < 1e-3f)
        {
            return true;
        }
        chord /= length;
        for (float d = from; d <= to; d += 1f)
        {
            (Vector3 p, _) = PoseAt(d);
            Vector3 off = p - a;
            if ((off - (Vector3.Dot(off, chord) * chord)).Length() > 0.1f)
            {
                return false;
            }
        }
        return true;
    }

    private void PlaceRider()
    {
        if (m_Rider is null)
        {
            return;
        }
        float at = (float)m_Path!.Project(m_Rider.Position) * PathLength;
        (Vector3 position, Quaternion rotation) = PoseAt(at);
        float top = (position + Vector3.Transform(new Vector3(0f, RoadHeightAt(at), 0f), rotation)).Y;
        m_Rider.Position = m_Rider.Position with { Y = top };
    }

    private void LayGround()
    {
        if (m_GroundMesh is null)
        {
            return;
        }
        // The ground is only looks: it has no collider, so the road is the one floor under the rider.
        (Vector3 start, _) = PoseAt(0f);
        (Vector3 end, _) = PoseAt(PathLength);
        SceneObject ground = NewChild("Ground", Transform);
        ground.Transform.Position = ((start + end) * 0.5f) with { Y = GroundHeight() };
        Vector3 span = Vector3.Abs(end - start);
        // The plane mesh is sized by its asset; scale it to cover the course with the reach all round.
        Vector3 size = m_GroundMesh.Bounds.Size;
        float reach = 2f * MathF.Max(0f, m_GroundReach);
        ground.Transform.LocalScale = new Vector3(
            size.X > 0f ? (span.X + reach) / size.X : 1f,
            1f,
            size.Z > 0f ? (span.Z + reach) / size.Z : 1f);
        Paint(ground, m_GroundMesh, m_GroundColor, shadows: false);
    }

    private void LayRails()
    {
        if (m_Rails.Count == 0)
        {
            return;
        }
        Transform rails = NewChild("Rails", Transform).Transform;
        float side = (m_RoadWidth * 0.5f) + 0.6f;
        foreach (CCourseRail r in m_Rails)
        {
            float from = MathF.Max(0f, MathF.Min(r.m_From, r.m_To));
            float to = MathF.Min(PathLength, MathF.Max(r.m_From, r.m_To));
            float height = RoadHeightAt((from + to) * 0.5f);
            for (float a = from; a < to - 1e-3f; a += g_MaxPieceLength)
            {
                float b = MathF.Min(to, a + g_MaxPieceLength);
                foreach (float x in (ReadOnlySpan<float>)[-side, side])
                {
                    Block("Rail", rails, a, b, new Vector3(x, height + 1f, 0f), new Vector3(0.18f, 0.18f, 0f), m_RailColor);
                }
            }
            for (float d = from; d <= to + 1e-3f; d += 4f)
            {
                foreach (float x in (ReadOnlySpan<float>)[-side, side])
                {
                    Block("RailPost", rails, d - 0.06f, d + 0.06f, new Vector3(x, height + 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f), m_RailColor);
                }
            }
        }
    }

    /// <summary>The top of the road at <paramref name="distance"/>: the last stretch that covers it, 0 where none does.</summary>
    public float RoadHeightAt(float distance)
    {
        float height = 0f;
        foreach (CCourseSection s in Sections())
        {
            if (distance >= MathF.Min(s.m_From, s.m_To) && distance <= MathF.Max(s.m_From, s.m_To))
            {
                height = s.m_Height;
            }
        }
        return height;
    }

    private List<CCourseSection> Sections() =>
        m_Sections.Count > 0 ? m_Sections : [new CCourseSection { m_From = 0f, m_To = PathLength }];

    /// <summary>
    /// A tinted box spanning the path from <paramref name="from"/> to <paramref name="to"/>, along the chord between
    /// them, offset in the path's own axes there; the size's Z is that length.
    /// </summary>
    private SceneObject Block(string name, Transform parent, float from, float to, Vector3 offset, Vector3 size, Color color)
    {
        (Vector3 a, Quaternion ra) = PoseAt(from);
        (Vector3 b, _) = PoseAt(to);
        Vector3 chord = b - a;
        float length = chord.Length();
        Quaternion rotation = length > 1e-3f ? Transform.LookRotation(chord / length, Vector3.UnitY) : ra;
        SceneObject obj = NewChild(name, parent);
        obj.Transform.Position = ((a + b) * 0.5f) + Vector3.Transform(offset, rotation);
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = size with { Z = MathF.Max(length, size.Z) };
        Paint(obj, m_Block, color, shadows: true);
        return obj;
    }

    private void Paint(SceneObject obj, Mesh? mesh, Color color, bool shadows)
    {
        if (mesh is null || m_Material is null)
        {
            return;
        }
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = m_Material;
        renderer.CastShadows = shadows;
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.BaseColor, color);
        renderer.SetPropertyBlock(block);
    }

    private SceneObject NewChild(string name, Transform parent) => Engine.CreateObject(name, parent);
}
