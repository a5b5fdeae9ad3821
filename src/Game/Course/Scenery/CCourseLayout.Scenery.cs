using System.Numerics;
using System.Runtime.CompilerServices;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>One laid piece of scenery: what it is and the world box it fills, for the checks that keep the road clear.</summary>
public readonly record struct CSceneryPiece(ESceneryKind Kind, Bounds Bounds);

public partial class CCourseLayout
{
    /// <summary>Length of path whose scenery shares one set of meshes: a stretch out of view is culled whole.</summary>
    public const float g_SceneryStretch = 80f;

    /// <summary>Scenery starts this far behind the start line, which the ready screen looks along.</summary>
    public const float g_SceneryBefore = 40f;

    /// <summary>Scenery goes on this far past the end of the path, along the scoring row and beyond it.</summary>
    public const float g_SceneryAfter = 120f;

    /// <summary>
    /// Pieces that stand at least this far out from the road's edge (hills, clouds, the far buttes) are merged apart
    /// from those near it: their bounds would otherwise stretch every stretch's so far that none is ever out of view.
    /// </summary>
    public const float g_SceneryFarRow = 25f;

    /// <summary>
    /// How near the camera comes to a stretch's bounds before its pieces near the road are drawn whole; farther off,
    /// a copy with coarser primitives and without the fine parts (the crowds on the stands, fence posts, second
    /// crowns, unlit windows) stands in: there they are a few pixels that would cost as many triangles as in front of
    /// the camera.
    /// </summary>
    public const float g_SceneryNearDistance = 60f;

    /// <summary>Distance from the kerb's outside to the road's edge as scenery sees it: the railings stand within it.</summary>
    public const float g_SceneryVerge = 1f;

    /// <summary>
    /// Half-width kept clear beside the scoring row, from its centre line: the boxes, the spectators who walk up
    /// beside the landing box and the win camera all stand within it.
    /// </summary>
    public const float g_RowClearance = 15f;

    /// <summary>
    /// How far before the end of the path that clearance begins: the win camera stands up to this far behind the
    /// rider on the first box.
    /// </summary>
    public const float g_RowLead = 12f;

    /// <summary>The place the road runs through; none lays the bare road and ground.</summary>
    [DesignerField]
    public CCourseTheme? m_Theme;

    /// <summary>Seeds where the theme's pieces stand: two levels of one theme with other seeds are other streets.</summary>
    [DesignerField]
    public int m_ScenerySeed = 1;

    /// <summary>An unlit material for what glows (lit windows, lamps, clouds); without it they are lit like the rest.</summary>
    [DesignerField]
    public Material? m_GlowMaterial;

    /// <summary>Every piece of scenery laid, in the order it was placed; empty before the course is laid.</summary>
    public List<CSceneryPiece> LaidScenery { get; } = [];

    /// <summary>The road's half width plus the kerb and the verge: the least distance from the path scenery keeps.</summary>
    public float SceneryEdge => (m_RoadWidth * 0.5f) + 0.3f + g_SceneryVerge;

    // Optimised at once, as the merging is: it runs once per level, with loops over hundreds of pieces.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LayScenery()
    {
        if (m_Theme is null || m_Theme.m_Props.Count == 0 || m_Material is null)
        {
            return;
        }
        float length = PathLength;
        float span = g_SceneryBefore + length + g_SceneryAfter;
        int stretches = Math.Max(1, (int)MathF.Ceiling(span / g_SceneryStretch));
        // Per stretch, for what stands near the road, the crowds on its stands and what stands far out: lit, glowing,
        // and the same two again as detail that a low-quality window leaves out. Every primitive is placed first and
        // merged after, so that each merged mesh's arrays are made once at their size.
        var placed = new List<(CSceneryPart Part, Matrix4x4 World, int Slot)>(4096);
        var parts = new List<CSceneryPart>(64);
        float groundY = GroundHeight();
        for (int p = 0; p < m_Theme.m_Props.Count; p++)
        {
            CSceneryProp prop = m_Theme.m_Props[p];
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                if (prop.m_Side != 0 && prop.m_Side != side)
                {
                    continue;
                }
                CSceneryRandom rnd = CSceneryRandom.For(m_ScenerySeed, (p * 2) + (side > 0 ? 1 : 0));
                bool runs = prop.m_Kind is ESceneryKind.eFence or ESceneryKind.eWater;
                float spacing = MathF.Max(1f, prop.m_Spacing);
                float d = -g_SceneryBefore + (runs ? spacing * 0.5f : rnd.Range(0f, spacing));
                for (; d < length + g_SceneryAfter; d += runs ? spacing : spacing * rnd.Range(0.6f, 1.4f))
                {
                    parts.Clear();
                    CSceneryShapes.Build(prop.m_Kind, ref rnd, prop.m_Colors, spacing, parts);
                    float scale = runs ? 1f : rnd.Range(MathF.Min(prop.m_Size.X, prop.m_Size.Y), MathF.Max(prop.m_Size.X, prop.m_Size.Y));
                    float near = prop.m_Near + (rnd.NextFloat() * MathF.Max(0f, prop.m_Far - prop.m_Near));
                    bool detail = rnd.NextFloat() >= prop.m_LowShare;
                    Bounds local = PartsBounds(parts);
                    // A piece's own X runs along the road: whatever of it reaches the scoring row's stretch stands back.
                    float reach = MathF.Max(MathF.Abs(local.Min.X), MathF.Abs(local.Max.X)) * scale;
                    if (d + reach > length - g_RowLead && prop.m_Kind != ESceneryKind.eWater)
                    {
                        if (prop.m_Kind == ESceneryKind.eFence)
                        {
                            continue;
                        }
                        near = MathF.Max(near, g_RowClearance - SceneryEdge);
                    }
                    Matrix4x4 world = PlaceScenery(d, side, near, scale, prop.m_Lift, groundY, local, out Bounds bounds);
                    LaidScenery.Add(new CSceneryPiece(prop.m_Kind, bounds));
                    int stretch = Math.Clamp((int)((d + g_SceneryBefore) / g_SceneryStretch), 0, stretches - 1);
                    int group = near >= g_SceneryFarRow ? 4 : 0;
                    foreach (CSceneryPart part in parts)
                    {
                        placed.Add((part, world, (stretch * SlotsPerStretch) + group + (part.Glow && m_GlowMaterial is not null ? 1 : 0) + (detail ? 2 : 0)));
                    }
                }
            }
        }
        // After the slots of every stretch, the far copies of the near slots: fine parts left out, coarser primitives.
        int coarseFirst = stretches * SlotsPerStretch;
        var merged = new MeshCombiner[coarseFirst + (stretches * SlotsPerStretch)];
        var sizes = new (int Vertices, int Indices)[merged.Length];
        foreach ((CSceneryPart part, _, int slot) in placed)
        {
            (int v, int n) = MeshCombiner.SizeOf(part.Mesh);
            sizes[slot] = (sizes[slot].Vertices + v, sizes[slot].Indices + n);
            if (IsNearSlot(slot) && !part.Fine)
            {
                (v, n) = MeshCombiner.SizeOf(CSceneryShapes.Coarse(part.Mesh));
                sizes[coarseFirst + slot] = (sizes[coarseFirst + slot].Vertices + v, sizes[coarseFirst + slot].Indices + n);
            }
        }
        for (int i = 0; i < merged.Length; i++)
        {
            // A far copy no coarser than the whole one (buildings, boxes and windows only) is not made at all.
            if (i >= coarseFirst && sizes[i] == sizes[i - coarseFirst])
            {
                sizes[i] = default;
            }
            merged[i] = new MeshCombiner();
            merged[i].Reserve(sizes[i].Vertices, sizes[i].Indices);
        }
        foreach ((CSceneryPart part, Matrix4x4 world, int slot) in placed)
        {
            // Shades made by scaling a colour scale its alpha too; scenery is opaque, whatever its shade.
            Matrix4x4 at = part.Local * world;
            Color color = part.Color with { A = 1f };
            merged[slot].Add(part.Mesh, at, color);
            if (IsNearSlot(slot) && !part.Fine && sizes[coarseFirst + slot].Indices > 0)
            {
                merged[coarseFirst + slot].Add(CSceneryShapes.Coarse(part.Mesh), at, color);
            }
        }
        Transform root = NewChild("Scenery", Transform).Transform;
        for (int i = 0; i < coarseFirst; i++)
        {
            if (merged[i].Build(m_Theme.m_Place) is not { } mesh)
            {
                continue;
            }
            bool glow = (i & 1) != 0;
            bool detail = (i & 2) != 0;
            bool near = IsNearSlot(i);
            SceneObject obj = NewChild($"{(glow ? "Glow" : "Lit")}{(near ? "" : "Far")}{(detail ? "Detail" : "")}{i / SlotsPerStretch}", root);
            MeshFilter filter = obj.AddComponent<MeshFilter>();
            filter.Mesh = mesh;
            if (near)
            {
                // A slot with no coarser copy (or one of fine parts alone) is drawn whole at any distance.
                filter.FarMesh = merged[coarseFirst + i].Build(m_Theme.m_Place);
                filter.FarDistance = g_SceneryNearDistance;
            }
            MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = glow ? m_GlowMaterial : m_Material;
            // Scenery stands off the road: shadows of it, or on it, would cost a pass over all of it and a shadow
            // lookup for each of its many pixels, for little to see.
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            renderer.Detail = detail;
        }
    }

    /// <summary>Per stretch: near the road and far out, each lit and glowing, each again as detail.</summary>
    private const int SlotsPerStretch = 8;

    private static bool IsNearSlot(int slot) => (slot % SlotsPerStretch) < 4;

    /// <summary>
    /// The matrix that stands a piece <paramref name="d"/> along the path (past either end, on along its line) on
    /// one side, facing the road, with its nearest part <paramref name="near"/> out from the road's edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Matrix4x4 PlaceScenery(float d, int side, float near, float scale, float lift, float groundY, Bounds local, out Bounds bounds)
    {
        float length = PathLength;
        float along = Math.Clamp(d, 0f, length);
        (Vector3 position, Quaternion rotation) = PoseAt(along);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 outward = Vector3.Transform(Vector3.UnitX, rotation) * side;
        // The piece's −Z faces the road, so its nearest part is its least Z.
        float lateral = SceneryEdge + near - (local.Min.Z * scale);
        Vector3 origin = position + (forward * (d - along)) + (outward * lateral);
        origin.Y = groundY + lift;
        Quaternion facing = Transform.LookRotation(new Vector3(outward.X, 0f, outward.Z), Vector3.UnitY);
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(origin);
        bounds = Transformed(local, world);
        return world;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Bounds PartsBounds(List<CSceneryPart> parts)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (CSceneryPart part in parts)
        {
            Bounds b = Transformed(part.Mesh.Bounds, part.Local);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return parts.Count == 0 ? default : Bounds.FromMinMax(min, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Bounds Transformed(Bounds b, in Matrix4x4 m)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = b.Center + (b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            Vector3 w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The height of the ground plane laid around the road.</summary>
    private float GroundHeight()
    {
        (Vector3 start, _) = PoseAt(0f);
        (Vector3 end, _) = PoseAt(PathLength);
        return ((start + end) * 0.5f).Y - 0.03f;
    }
}
