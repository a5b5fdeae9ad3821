using System.Numerics;
using System.Runtime.CompilerServices;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Course;

/// <summary>
/// One primitive of a scenery piece: a shared low-poly mesh, where it sits in the piece, its colour, whether it glows,
/// and whether it is a fine part (a fan on a stand, a fence post, a second crown, an unlit window) that is drawn only
/// near the camera: farther off it is a few pixels whose triangles cost as much as any, and the piece reads the same
/// without it.
/// </summary>
internal readonly record struct CSceneryPart(Mesh Mesh, Matrix4x4 Local, Color Color, bool Glow = false, bool Fine = false);

/// <summary>
/// Builds each kind of scenery piece out of a few shared low-poly primitives, in the piece's own frame: the base
/// at the origin on the ground, +Y up, −Z towards the road, ±X along it. Pieces are merged into a handful of
/// meshes per stretch of the course, so their triangle count, not their number, is what they cost.
/// </summary>
// Every method is optimised at once: a level's load runs them for hundreds of pieces while tiered compilation is
// still held back by the load's own stream of first calls, so they would otherwise run unoptimised throughout.
internal static class CSceneryShapes
{
    private static readonly Mesh s_Box = Primitives.Box();
    private static readonly Mesh s_Ball = Primitives.Sphere(0.5f, 6, 4);

    // A hill is the top of a ball: the half below the ground would only be drawn over by the ground.
    private static readonly Mesh s_Dome = Primitives.Dome(0.5f, 8, 2);
    private static readonly Mesh s_Head = Primitives.Sphere(0.5f, 5, 3);
    private static readonly Mesh s_Rod = Primitives.Cylinder(0.5f, 1f, 5);

    // A trunk's ends stand in the ground and inside the crown: no caps to draw.
    private static readonly Mesh s_Trunk = Primitives.Cylinder(0.5f, 1f, 5, caps: false);
    private static readonly Mesh s_Cone = Primitives.Cone(0.5f, 1f, 6);

    // Coarser stand-ins of the round primitives for the far copy of a stretch, each inside the bounds of the one it
    // stands in for: the renderer culls both copies by the whole one's bounds.
    private static readonly Mesh s_BallFar = Primitives.Sphere(0.5f, 5, 3);
    private static readonly Mesh s_RodFar = Primitives.Cylinder(0.5f, 1f, 3);
    private static readonly Mesh s_TrunkFar = Primitives.Cylinder(0.5f, 1f, 3, caps: false);
    private static readonly Mesh s_ConeFar = Primitives.Cone(0.5f, 1f, 3);

    // A window is one quad facing the road: the plane's +Y turned to −Z, its depth turned to height.
    private static readonly Mesh s_Quad = Primitives.Plane(1f, 1f, 1);
    private static readonly Matrix4x4 s_FaceRoad = Matrix4x4.CreateRotationX(-MathF.PI * 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(ESceneryKind kind, ref CSceneryRandom rnd, List<Color> colors, float length, List<CSceneryPart> parts)
    {
        switch (kind)
        {
            case ESceneryKind.eTree:
                Tree(ref rnd, colors, parts);
                break;
            case ESceneryKind.ePine:
                Pine(colors, parts);
                break;
            case ESceneryKind.ePalm:
                Palm(ref rnd, colors, parts);
                break;
            case ESceneryKind.eCactus:
                Cactus(ref rnd, colors, parts);
                break;
            case ESceneryKind.eRock:
                Add(parts, s_Ball, new Vector3(0f, 0.25f, 0f), new Vector3(rnd.Range(1.6f, 2.6f), rnd.Range(0.9f, 1.6f), rnd.Range(1.4f, 2.2f)), rnd.Range(0f, MathF.Tau), Pick(ref rnd, colors, 0));
                break;
            case ESceneryKind.eMesa:
                Mesa(ref rnd, colors, parts);
                break;
            case ESceneryKind.eBuilding:
                Building(ref rnd, colors, parts);
                break;
            case ESceneryKind.eLamp:
                Lamp(colors, parts);
                break;
            case ESceneryKind.eFence:
                Fence(colors, length, parts);
                break;
            case ESceneryKind.eStand:
                Stand(ref rnd, colors, parts);
                break;
            case ESceneryKind.eContainer:
                Containers(ref rnd, colors, parts);
                break;
            case ESceneryKind.eCrane:
                Crane(colors, parts);
                break;
            case ESceneryKind.eUmbrella:
                Umbrella(ref rnd, colors, parts);
                break;
            case ESceneryKind.eHill:
                float h = rnd.Range(8f, 18f);
                Add(parts, s_Dome, new Vector3(0f, -h * 0.2f, 0f), new Vector3(rnd.Range(30f, 55f), h, rnd.Range(24f, 40f)), rnd.Range(0f, MathF.Tau), Pick(ref rnd, colors, 0));
                break;
            case ESceneryKind.eCloud:
                Cloud(ref rnd, colors, parts);
                break;
            case ESceneryKind.eWater:
                // One band along the stretch, its near edge at the piece's origin; it lies just over the ground.
                Add(parts, s_Box, new Vector3(0f, 0.02f, 20f), new Vector3(length + 0.5f, 0.04f, 40f), 0f, Color(colors, 0));
                break;
            case ESceneryKind.eBush:
                int balls = rnd.Next(2, 4);
                for (int i = 0; i < balls; i++)
                {
                    float s = rnd.Range(0.9f, 1.4f);
                    Add(parts, s_Ball, new Vector3(rnd.Range(-0.7f, 0.7f), s * 0.4f, rnd.Range(-0.3f, 0.5f)), new Vector3(s, s * 0.85f, s), 0f, Pick(ref rnd, colors, 0), fine: i > 0);
                }
                break;
        }
    }

    /// <summary>The primitive that stands in for <paramref name="mesh"/> in the far copy of a stretch: coarser where it is round.</summary>
    public static Mesh Coarse(Mesh mesh) =>
        mesh == s_Ball ? s_BallFar : mesh == s_Rod ? s_RodFar : mesh == s_Trunk ? s_TrunkFar : mesh == s_Cone ? s_ConeFar : mesh;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tree(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        float trunk = rnd.Range(1.6f, 2.4f);
        Add(parts, s_Trunk, new Vector3(0f, trunk * 0.5f, 0f), new Vector3(0.4f, trunk, 0.4f), 0f, Color(colors, 0));
        Color crown = Pick(ref rnd, colors, 1);
        float r = rnd.Range(2.4f, 3.2f);
        Add(parts, s_Ball, new Vector3(0f, trunk + (r * 0.4f), 0f), new Vector3(r, r * 1.1f, r), rnd.Range(0f, MathF.Tau), crown);
        Add(parts, s_Ball, new Vector3(r * 0.3f, trunk + (r * 0.75f), r * 0.15f), new Vector3(r * 0.7f), 0f, crown * 1.08f, fine: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pine(List<Color> colors, List<CSceneryPart> parts)
    {
        Add(parts, s_Trunk, new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 1f, 0.35f), 0f, Color(colors, 0));
        Color needles = Color(colors, 1);
        Add(parts, s_Cone, new Vector3(0f, 2f, 0f), new Vector3(3f, 2.4f, 3f), 0f, needles);
        Add(parts, s_Cone, new Vector3(0f, 3.2f, 0f), new Vector3(2.3f, 2f, 2.3f), 0.4f, needles);
        Add(parts, s_Cone, new Vector3(0f, 4.2f, 0f), new Vector3(1.5f, 1.6f, 1.5f), 0.8f, needles);
        if (colors.Count > 2)
        {
            Add(parts, s_Cone, new Vector3(0f, 4.65f, 0f), new Vector3(0.8f, 0.7f, 0.8f), 0.8f, colors[2], fine: true);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Palm(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        // The trunk leans away from the road in four pieces, each a little further out.
        float lean = rnd.Range(0.15f, 0.3f);
        Vector3 at = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            Vector3 up = Vector3.Normalize(new Vector3(0f, 1f, lean * (i + 1) * 0.5f));
            Vector3 mid = at + (up * 0.75f);
            parts.Add(new CSceneryPart(s_Rod, Matrix4x4.CreateScale(0.42f - (i * 0.05f), 1.6f, 0.42f - (i * 0.05f)) * Matrix4x4.CreateRotationX(MathF.Atan2(up.Z, up.Y)) * Matrix4x4.CreateTranslation(mid), Color(colors, 0)));
            at += up * 1.5f;
        }
        Color leaves = Color(colors, 1);
        for (int i = 0; i < 6; i++)
        {
            float yaw = (i * MathF.Tau / 6f) + rnd.Range(-0.2f, 0.2f);
            Matrix4x4 leaf = Matrix4x4.CreateTranslation(0f, 0f, 1.3f) * Matrix4x4.CreateScale(0.7f, 0.1f, 1f)
                * Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            parts.Add(new CSceneryPart(s_Box, Matrix4x4.CreateScale(1f, 1f, 2.6f) * leaf, leaves, Fine: (i & 1) != 0));
        }
        Add(parts, s_Ball, at, new Vector3(0.7f), 0f, Color(colors, 0));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cactus(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        Color body = Pick(ref rnd, colors, 0);
        float h = rnd.Range(2.4f, 3.6f);
        Add(parts, s_Rod, new Vector3(0f, h * 0.5f, 0f), new Vector3(0.7f, h, 0.7f), 0f, body);
        Add(parts, s_Ball, new Vector3(0f, h, 0f), new Vector3(0.7f), 0f, body);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float y = rnd.Range(h * 0.35f, h * 0.6f);
            Add(parts, s_Box, new Vector3(side * 0.6f, y, 0f), new Vector3(0.8f, 0.4f, 0.4f), 0f, body);
            Add(parts, s_Rod, new Vector3(side * 0.95f, y + 0.5f, 0f), new Vector3(0.4f, 1.1f, 0.4f), 0f, body);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mesa(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        float w = rnd.Range(10f, 18f), d = rnd.Range(8f, 14f), h = rnd.Range(8f, 18f);
        Color wall = Color(colors, 0);
        Add(parts, s_Box, new Vector3(0f, h * 0.5f, d * 0.5f), new Vector3(w, h, d), 0f, wall);
        Add(parts, s_Box, new Vector3(0f, h * 0.62f, d * 0.5f), new Vector3(w + 0.3f, h * 0.12f, d + 0.3f), 0f, Color(colors, 1));
        Add(parts, s_Box, new Vector3(w * 0.2f, h + 1.5f, d * 0.6f), new Vector3(w * 0.5f, 3f, d * 0.6f), 0f, wall * 0.92f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Building(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        int floors = rnd.Next(3, 9);
        int bays = rnd.Next(2, 5);
        float w = (bays * 2.4f) + 0.8f, d = rnd.Range(6f, 10f), h = (floors * 3f) + 1f;
        Color wall = Pick(ref rnd, colors, 0, colors.Count - 1);
        Add(parts, s_Box, new Vector3(0f, h * 0.5f, d * 0.5f), new Vector3(w, h, d), 0f, wall);
        Add(parts, s_Box, new Vector3(0f, h + 0.3f, d * 0.5f), new Vector3(w + 0.4f, 0.6f, d + 0.4f), 0f, wall * 0.7f);
        Color lit = colors.Count > 0 ? colors[^1] : new Color(1f, 0.85f, 0.5f);
        Color dark = wall * 0.45f;
        for (int f = 0; f < floors; f++)
        {
            for (int b = 0; b < bays; b++)
            {
                bool on = rnd.Next(0, 10) < 6;
                var centre = new Vector3((b - ((bays - 1) * 0.5f)) * 2.4f, 2f + (f * 3f), -0.04f);
                // Far off, the lit windows carry the look; the dark ones are fine parts.
                parts.Add(new CSceneryPart(s_Quad, Matrix4x4.CreateScale(1.2f, 1f, 1.6f) * s_FaceRoad * Matrix4x4.CreateTranslation(centre), on ? lit : dark, on, Fine: !on));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Lamp(List<Color> colors, List<CSceneryPart> parts)
    {
        Color post = Color(colors, 0);
        Add(parts, s_Rod, new Vector3(0f, 2.5f, 0f), new Vector3(0.18f, 5f, 0.18f), 0f, post);
        Add(parts, s_Box, new Vector3(0f, 5f, -0.55f), new Vector3(0.12f, 0.12f, 1.2f), 0f, post, fine: true);
        parts.Add(new CSceneryPart(s_Ball, Matrix4x4.CreateScale(0.55f, 0.35f, 0.55f) * Matrix4x4.CreateTranslation(0f, 4.85f, -1.1f), colors.Count > 1 ? colors[1] : new Color(1f, 0.9f, 0.6f), true));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fence(List<Color> colors, float length, List<CSceneryPart> parts)
    {
        Color wood = Color(colors, 0);
        // A post every 4 units or so; the two rails run the whole length in one box each.
        int posts = Math.Max(1, (int)MathF.Round(length / 4f));
        for (int i = 0; i < posts; i++)
        {
            Add(parts, s_Box, new Vector3(length * ((i / (float)posts) - 0.5f), 0.6f, 0f), new Vector3(0.18f, 1.2f, 0.18f), 0f, wood, fine: true);
        }
        Add(parts, s_Box, new Vector3(0f, 0.55f, 0f), new Vector3(length, 0.12f, 0.08f), 0f, wood);
        Add(parts, s_Box, new Vector3(0f, 1f, 0f), new Vector3(length, 0.12f, 0.08f), 0f, wood);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stand(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        const int Rows = 4;
        const float Width = 12f;
        Color stand = Color(colors, 0);
        for (int row = 0; row < Rows; row++)
        {
            float y = 0.35f + (row * 0.7f);
            float z = 0.7f + (row * 1.3f);
            Add(parts, s_Box, new Vector3(0f, y * 0.5f, z), new Vector3(Width, y, 1.3f), 0f, stand * (1f - (row * 0.06f)));
            for (float x = (-Width * 0.5f) + 0.6f; x < Width * 0.5f; x += 0.95f)
            {
                if (rnd.Next(0, 10) < 2)
                {
                    continue;
                }
                Color shirt = Pick(ref rnd, colors, 1);
                parts.Add(new CSceneryPart(s_Box, Matrix4x4.CreateScale(0.5f, 0.7f, 0.34f) * Matrix4x4.CreateTranslation(x, y + 0.35f, z), shirt, Fine: true));
                parts.Add(new CSceneryPart(s_Head, Matrix4x4.CreateScale(0.42f) * Matrix4x4.CreateTranslation(x, y + 0.9f, z), new Color(0.93f, 0.76f, 0.6f), Fine: true));
            }
        }
        Add(parts, s_Box, new Vector3(0f, 2.2f, 0.7f + (Rows * 1.3f)), new Vector3(Width, 4.4f, 0.3f), 0f, stand * 0.8f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Containers(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        int stack = rnd.Next(1, 4);
        for (int i = 0; i < stack; i++)
        {
            Add(parts, s_Box, new Vector3(rnd.Range(-0.4f, 0.4f), 1.3f + (i * 2.6f), 1.3f), new Vector3(6f, 2.55f, 2.5f), 0f, Pick(ref rnd, colors, 0));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Crane(List<Color> colors, List<CSceneryPart> parts)
    {
        Color frame = Color(colors, 0);
        foreach (Vector2 leg in (ReadOnlySpan<Vector2>)[new(-2.5f, 1f), new(2.5f, 1f), new(-2.5f, 6f), new(2.5f, 6f)])
        {
            Add(parts, s_Box, new Vector3(leg.X, 7f, leg.Y), new Vector3(0.5f, 14f, 0.5f), 0f, frame);
        }
        Add(parts, s_Box, new Vector3(0f, 14.5f, 3.5f), new Vector3(6f, 1.2f, 6f), 0f, frame);
        Add(parts, s_Box, new Vector3(0f, 16f, 14f), new Vector3(1f, 1f, 28f), 0f, Color(colors, 1));
        Add(parts, s_Box, new Vector3(0f, 16.5f, 1f), new Vector3(3f, 2.5f, 3f), 0f, Color(colors, 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Umbrella(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        Add(parts, s_Rod, new Vector3(0f, 1.2f, 0f), new Vector3(0.08f, 2.4f, 0.08f), 0f, Color(colors, 0));
        Add(parts, s_Cone, new Vector3(0f, 2.5f, 0f), new Vector3(2.8f, 0.7f, 2.8f), 0f, Pick(ref rnd, colors, 1));
        Add(parts, s_Box, new Vector3(0.9f, 0.03f, 0.2f), new Vector3(0.9f, 0.06f, 1.9f), rnd.Range(-0.3f, 0.3f), Pick(ref rnd, colors, 1), fine: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cloud(ref CSceneryRandom rnd, List<Color> colors, List<CSceneryPart> parts)
    {
        Color white = Color(colors, 0);
        int puffs = rnd.Next(3, 6);
        for (int i = 0; i < puffs; i++)
        {
            float s = rnd.Range(5f, 9f);
            parts.Add(new CSceneryPart(s_Ball, Matrix4x4.CreateScale(s * 1.5f, s * 0.55f, s) * Matrix4x4.CreateTranslation((i - (puffs * 0.5f)) * 4.5f, rnd.Range(0f, 2f), rnd.Range(-2f, 2f)), white, true));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(List<CSceneryPart> parts, Mesh mesh, Vector3 at, Vector3 size, float yaw, Color color, bool fine = false) =>
        parts.Add(new CSceneryPart(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), color, Fine: fine));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Color(List<Color> colors, int index) =>
        colors.Count == 0 ? new Color(0.5f, 0.5f, 0.5f) : colors[Math.Min(index, colors.Count - 1)];

    /// <summary>One of the colours from <paramref name="from"/> up to (not including) <paramref name="to"/>, or the last there is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Pick(ref CSceneryRandom rnd, List<Color> colors, int from, int to = int.MaxValue)
    {
        to = Math.Min(to, colors.Count);
        return from >= to ? Color(colors, from) : colors[rnd.Next(from, to)];
    }
}
