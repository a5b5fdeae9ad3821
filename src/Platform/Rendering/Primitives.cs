using System.Numerics;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Procedural meshes for content: each is centred on its origin (the plane lies in it), has unit normals pointing
/// outward, texture coordinates from 0 to 1 and one sub-mesh.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/>; each face has its own four corners and the whole texture.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 1);

    /// <summary>A unit cube.</summary>
    public static Mesh Box() => Box(Vector3.One);

    /// <summary>A flat rectangle in the X-Z plane facing +Y, split into <paramref name="subdivisions"/> squares per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        int row = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = x / (float)subdivisions, v = z / (float)subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int i = (z * row) + x;
                b.AddQuad(i, i + 1, i + row + 1, i + row);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A sphere of <paramref name="radius"/> made of <paramref name="segments"/> columns and <paramref name="rings"/> rows.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new List<ProfilePoint>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile.Add(new ProfilePoint(n * radius, n, i / (float)rings));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>
    /// The upper half of a sphere of <paramref name="radius"/> from its equator at y 0 up, open at the base: made of
    /// <paramref name="segments"/> columns and <paramref name="rings"/> rows, for mounds that stand on a floor.
    /// </summary>
    public static Mesh Dome(float radius = 0.5f, int segments = 24, int rings = 8)
    {
        rings = Math.Max(1, rings);
        var profile = new List<ProfilePoint>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f * (1f + (i / (float)rings));
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile.Add(new ProfilePoint(n * radius, n, i / (float)rings));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("Dome");
    }

    /// <summary>A cylinder along Y of <paramref name="radius"/> and <paramref name="height"/>, with flat caps when <paramref name="caps"/>.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool caps = true)
    {
        float h = height * 0.5f;
        var b = new MeshBuilder();
        Lathe(b, [new ProfilePoint(new Vector2(radius, -h), Vector2.UnitX, 0f), new ProfilePoint(new Vector2(radius, h), Vector2.UnitX, 1f)], segments);
        if (caps)
        {
            Cap(b, radius, h, segments, up: true);
            Cap(b, radius, -h, segments, up: false);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y: a base of <paramref name="radius"/> at −height/2 narrowing to a point at +height/2, with its base capped.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float h = height * 0.5f;
        // The side's normal leans up by the slope, so the cone is shaded as a cone and not as a cylinder.
        Vector2 slope = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        Lathe(b, [new ProfilePoint(new Vector2(radius, -h), slope, 0f), new ProfilePoint(new Vector2(0f, h), slope, 1f)], segments);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cone");
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including the two half-spheres of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        rings = Math.Max(1, rings);
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        float total = (2f * half) + (MathF.PI * radius);
        var profile = new List<ProfilePoint>((2 * rings) + 2);
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f * i / rings;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            Vector2 p = (n * radius) - new Vector2(0f, half);
            profile.Add(new ProfilePoint(p, n, radius * a / total));
        }
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * 0.5f * i / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 p = (n * radius) + new Vector2(0f, half);
            profile.Add(new ProfilePoint(p, n, ((radius * MathF.PI * 0.5f) + (2f * half) + (radius * a)) / total));
        }
        var b = new MeshBuilder();
        Lathe(b, profile, segments);
        return b.Build("Capsule");
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>, each
    /// rounding made of <paramref name="segments"/> steps. A radius of 0 gives a plain box.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is negative or not finite.</exception>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int segments = 4)
    {
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f && float.IsFinite(size.X + size.Y + size.Z)))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A box's size must be finite and not negative.");
        }
        Vector3 half = size * 0.5f;
        radius = Math.Clamp(float.IsFinite(radius) ? radius : 0f, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = radius > 0f ? Math.Max(1, segments) : 0;
        Vector3 inner = half - new Vector3(radius);
        float[] xs = AxisStops(half.X, radius, segments);
        float[] ys = AxisStops(half.Y, radius, segments);
        float[] zs = AxisStops(half.Z, radius, segments);
        var b = new MeshBuilder();
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                // The face's two in-plane axes, each swept over its stops.
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                float[] us = Pick(ua, xs, ys, zs), vs = Pick(va, xs, ys, zs);
                int first = b.VertexCount;
                for (int j = 0; j < vs.Length; j++)
                {
                    for (int i = 0; i < us.Length; i++)
                    {
                        Vector3 p = default;
                        Set(ref p, axis, sign * Get(half, axis));
                        Set(ref p, ua, us[i]);
                        Set(ref p, va, vs[j]);
                        Vector3 core = Vector3.Clamp(p, -inner, inner);
                        Vector3 n = Vector3.Normalize(p - core);
                        Vector3 position = radius > 0f ? core + (n * radius) : p;
                        if (radius <= 0f)
                        {
                            n = default;
                            Set(ref n, axis, sign);
                        }
                        var uv = new Vector2((us[i] / Get(size, ua)) + 0.5f, (vs[j] / Get(size, va)) + 0.5f);
                        b.AddVertex(position, n, uv);
                    }
                }
                int row = us.Length;
                for (int j = 0; j + 1 < vs.Length; j++)
                {
                    for (int i = 0; i + 1 < us.Length; i++)
                    {
                        int k = first + (j * row) + i;
                        b.AddQuad(k, k + 1, k + row + 1, k + row);
                    }
                }
            }
        }
        return b.Build(radius > 0f ? "RoundedBox" : "Box");
    }

    /// <summary>
    /// A flat badge: the regular polygon of <paramref name="corners"/> corners on a circle of <paramref name="radius"/>
    /// in the X-Y plane, the first corner straight up, extruded <paramref name="depth"/> along Z and centred on the
    /// origin. An <paramref name="innerRadius"/> above 0 makes a star instead, its points at the radius and the dents
    /// between them at the inner radius. Faces and sides are flat-shaded, so the outline reads crisply under light.
    /// </summary>
    public static Mesh Prism(int corners = 6, float radius = 0.5f, float depth = 0.1f, float innerRadius = 0f)
    {
        corners = Math.Max(3, corners);
        bool star = innerRadius > 0f;
        int count = star ? corners * 2 : corners;
        var outline = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = (MathF.PI * 0.5f) + (2f * MathF.PI * i / count);
            float r = star && i % 2 == 1 ? innerRadius : radius;
            outline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float half = depth * 0.5f;
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, 0f, side);
            int centre = b.AddVertex(new Vector3(0f, 0f, side * half), n, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            foreach (Vector2 p in outline)
            {
                b.AddVertex(new Vector3(p, side * half), n, (p / (2f * radius)) + new Vector2(0.5f));
            }
            for (int i = 0; i < count; i++)
            {
                b.AddTriangle(centre, first + i, first + ((i + 1) % count));
            }
        }
        for (int i = 0; i < count; i++)
        {
            Vector2 p0 = outline[i], p1 = outline[(i + 1) % count];
            Vector2 edge = p1 - p0;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            if (Vector2.Dot(new Vector2(n.X, n.Y), (p0 + p1) * 0.5f) < 0f)
            {
                n = -n;
            }
            int k = b.AddVertex(new Vector3(p0, -half), n, new Vector2(0f, 0f));
            b.AddVertex(new Vector3(p1, -half), n, new Vector2(1f, 0f));
            b.AddVertex(new Vector3(p1, half), n, new Vector2(1f, 1f));
            b.AddVertex(new Vector3(p0, half), n, new Vector2(0f, 1f));
            b.AddQuad(k, k + 1, k + 2, k + 3);
        }
        return b.Build(star ? "Star" : "Prism");
    }

    private static float[] AxisStops(float half, float radius, int segments)
    {
        // Flat middle from -(half - r) to (half - r), then the quarter arc out to the face in equal angle steps.
        var stops = new float[(segments + 1) * 2];
        for (int k = 0; k <= segments; k++)
        {
            float c = segments == 0 ? half : (half - radius) + (radius * MathF.Sin(k * MathF.PI * 0.5f / segments));
            stops[segments - k] = -c;
            stops[segments + 1 + k] = c;
        }
        return stops;
    }

    private static float[] Pick(int axis, float[] xs, float[] ys, float[] zs) => axis switch { 0 => xs, 1 => ys, _ => zs };

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }

    /// <summary>Revolves a profile (radius, height) about the Y axis; the seam column is duplicated for the texture.</summary>
    private static void Lathe(MeshBuilder b, IReadOnlyList<ProfilePoint> profile, int segments)
    {
        segments = Math.Max(3, segments);
        int first = b.VertexCount;
        int columns = segments + 1;
        foreach (ProfilePoint pp in profile)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var position = new Vector3(pp.Point.X * cos, pp.Point.Y, pp.Point.X * sin);
                Vector3 normal = Vector3.Normalize(new Vector3(pp.Normal.X * cos, pp.Normal.Y, pp.Normal.X * sin));
                b.AddVertex(position, normal, new Vector2(s / (float)segments, pp.V));
            }
        }
        for (int r = 0; r + 1 < profile.Count; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int k = first + (r * columns) + s;
                // Triangles collapsing at a pole have no area and are dropped by the builder.
                b.AddQuad(k, k + 1, k + columns + 1, k + columns);
            }
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        segments = Math.Max(3, segments);
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            b.AddVertex(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + (0.5f * cos), 0.5f + (0.5f * sin)));
        }
        for (int s = 0; s < segments; s++)
        {
            b.AddTriangle(centre, first + s, first + s + 1);
        }
    }

    private readonly record struct ProfilePoint(Vector2 Point, Vector2 Normal, float V);
}
