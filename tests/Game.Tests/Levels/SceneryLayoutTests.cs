using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>The scenery a course lays along its road: where it may stand, where it comes from, what a weak window drops.</summary>
public sealed class SceneryLayoutTests : IDisposable
{
    private const float Length = 200f;

    private readonly List<HeadlessHost> _hosts = [];

    public void Dispose()
    {
        foreach (HeadlessHost host in _hosts)
        {
            host.Dispose();
        }
    }

    private static CCourseTheme Theme(params CSceneryProp[] props) => new() { m_Place = "Test", m_Props = [.. props] };

    private static CSceneryProp Prop(ESceneryKind kind, float spacing = 10f, float near = 2f, float far = 8f, float lowShare = 0.5f) => new()
    {
        m_Kind = kind,
        m_Spacing = spacing,
        m_Near = near,
        m_Far = far,
        m_LowShare = lowShare,
        m_Size = new Vector2(0.8f, 1.6f),
        m_Colors = [new Color(0.5f, 0.3f, 0.2f), new Color(0.2f, 0.6f, 0.3f), new Color(1f, 0.9f, 0.6f)],
    };

    /// <summary>A straight course of <see cref="Length"/> along +Z in an engine of its own, with the theme's scenery.</summary>
    private (Engine Engine, CCourseLayout Layout) Lay(CCourseTheme? theme, int scenerySeed = 1, int engineSeed = 5)
    {
        var host = new HeadlessHost(seed: engineSeed);
        _hosts.Add(host);
        Engine engine = host.Engine;
        using (engine.BeginConstruction())
        {
            SceneObject root = engine.CreateObject("Level");
            root.AddComponent<CGameManager>();
            SceneObject path = engine.CreateObject("Path", root.Transform);
            path.AddComponent<Spline>().Points = [Vector3.Zero, new Vector3(0f, 0f, Length)];
            CCourseLayout layout = engine.CreateObject("Course", root.Transform).AddComponent<CCourseLayout>();
            layout.m_Path = path.GetComponent<Spline>();
            layout.m_Block = Primitives.Box();
            layout.m_GroundMesh = Primitives.Plane();
            layout.m_Material = new Material();
            layout.m_GlowMaterial = new Material();
            layout.m_Theme = theme;
            layout.m_ScenerySeed = scenerySeed;
            return (engine, layout);
        }
    }

    public static TheoryData<ESceneryKind> Kinds => [.. Enum.GetValues<ESceneryKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_laid_right_at_the_verge_stays_off_the_road_and_clear_of_the_scoring_row(ESceneryKind kind)
    {
        // Nothing between the verge and the piece's nearest part: a lamp's arm or a stand's front row must not reach in.
        (_, CCourseLayout layout) = Lay(Theme(Prop(kind, spacing: 6f, near: 0f, far: 0f)));

        Assert.NotEmpty(layout.LaidScenery);
        float edge = layout.SceneryEdge;
        foreach (CSceneryPiece piece in layout.LaidScenery)
        {
            Bounds b = piece.Bounds;
            Assert.True(b.Min.X >= edge - 1e-3f || b.Max.X <= -edge + 1e-3f, $"a {kind} reaches from x {b.Min.X:0.00} to {b.Max.X:0.00}, inside the verge at ±{edge:0.00}");
            if (b.Max.Z > Length - CCourseLayout.g_RowLead && kind != ESceneryKind.eWater)
            {
                float clear = MathF.Min(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
                Assert.True(clear >= CCourseLayout.g_RowClearance - 1e-3f, $"a {kind} at z {b.Center.Z:0} stands {clear:0.0} from the scoring row's centre line");
            }
        }
    }

    [Fact]
    public void Scenery_comes_from_the_levels_seed_alone_and_leaves_the_games_random_source_to_play()
    {
        CCourseTheme theme = Theme(Prop(ESceneryKind.eTree), Prop(ESceneryKind.eBuilding, near: 20f, far: 40f), Prop(ESceneryKind.eCloud, spacing: 30f));

        (Engine first, CCourseLayout a) = Lay(theme, scenerySeed: 3, engineSeed: 5);
        (_, CCourseLayout b) = Lay(theme, scenerySeed: 3, engineSeed: 99);
        (_, CCourseLayout other) = Lay(theme, scenerySeed: 4, engineSeed: 5);
        (Engine bare, _) = Lay(null, engineSeed: 5);

        Assert.Equal(a.LaidScenery, b.LaidScenery);
        Assert.NotEqual(a.LaidScenery, other.LaidScenery);
        // Play draws from the engine's source after the level is made: scenery must not have taken anything from it.
        Assert.Equal(bare.Random.Value, first.Random.Value);
    }

    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 1)]
    public void The_share_a_weak_window_keeps_is_drawn_without_the_detail_mark(float lowShare, int expected)
    {
        // 0: every renderer kept; 2: every renderer detail; 1: some of each.
        (_, CCourseLayout layout) = Lay(Theme(Prop(ESceneryKind.eRock, spacing: 3f, lowShare: lowShare)));

        var renderers = new List<MeshRenderer>();
        layout.Transform.Find("Scenery")!.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        int detail = renderers.Count(r => r.Detail);
        int kind = detail == 0 ? 0 : detail == renderers.Count ? 2 : 1;
        Assert.Equal(expected, kind);
        Assert.All(renderers, r => Assert.False(r.CastShadows));
    }

    private static List<MeshRenderer> Renderers(CCourseLayout layout)
    {
        var renderers = new List<MeshRenderer>();
        layout.Transform.Find("Scenery")!.SceneObject.GetComponentsInChildren(renderers);
        return renderers;
    }

    [Fact]
    public void Pieces_near_the_road_have_a_coarser_far_copy_inside_the_whole_ones_bounds_and_far_out_ones_have_none()
    {
        // Trees and bushes are round (coarser primitives far off), the stand's crowd is fine (left out far off), the
        // hills stand far out: they are big enough to be drawn whole from anywhere.
        CCourseTheme theme = Theme(Prop(ESceneryKind.eTree), Prop(ESceneryKind.eBush), Prop(ESceneryKind.eStand, spacing: 40f),
            Prop(ESceneryKind.eHill, spacing: 40f, near: 50f, far: 80f));
        (_, CCourseLayout layout) = Lay(theme);

        List<MeshRenderer> renderers = Renderers(layout);
        Assert.Contains(renderers, r => r.SceneObject.Name.Contains("Far", StringComparison.Ordinal));
        foreach (MeshRenderer r in renderers)
        {
            MeshFilter filter = r.SceneObject.GetComponent<MeshFilter>()!;
            if (r.SceneObject.Name.Contains("Far", StringComparison.Ordinal))
            {
                Assert.Null(filter.FarMesh);
                continue;
            }
            Mesh whole = filter.Mesh!, far = filter.FarMesh!;
            Assert.True(far.GetTriangles(0).Length < whole.GetTriangles(0).Length, $"{r.SceneObject.Name}: {far.GetTriangles(0).Length / 3} triangles far off against {whole.GetTriangles(0).Length / 3}");
            Assert.Equal(CCourseLayout.g_SceneryNearDistance, filter.FarDistance);
            // The renderer culls by the whole copy's bounds: a far copy reaching out of them could vanish in view.
            Vector3 beyond = Vector3.Max(whole.Bounds.Min - far.Bounds.Min, far.Bounds.Max - whole.Bounds.Max);
            Assert.True(MathF.Max(beyond.X, MathF.Max(beyond.Y, beyond.Z)) < 1e-3f, $"{r.SceneObject.Name}: the far copy reaches {beyond} out of the whole one's bounds");
        }
    }

    [Fact]
    public void A_stands_far_copy_leaves_its_crowd_out_but_keeps_the_seats()
    {
        (_, CCourseLayout layout) = Lay(Theme(Prop(ESceneryKind.eStand, spacing: 40f, lowShare: 1f)));

        foreach (MeshRenderer r in Renderers(layout))
        {
            MeshFilter filter = r.SceneObject.GetComponent<MeshFilter>()!;
            // Five boxes a stand (four rows and the back) of 12 triangles each, and nothing of the crowd.
            Assert.Equal(0, filter.FarMesh!.GetTriangles(0).Length / 3 % 60);
            Assert.True(filter.Mesh!.GetTriangles(0).Length > 5 * filter.FarMesh.GetTriangles(0).Length);
        }
    }
}
