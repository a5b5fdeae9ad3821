using System.Numerics;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Merges copies of meshes, each moved by its own matrix and painted one colour, into one mesh with vertex
/// colours and a single triangle list: many small static pieces (a street of trees) then cost one draw.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _positions.Count;

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Appends every sub-mesh of <paramref name="source"/>, moved by <paramref name="world"/> and painted <paramref name="color"/>.</summary>
    public void Add(Mesh source, in Matrix4x4 world, Color color)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Normals follow the inverse transpose, so a flattened sphere keeps its normals square to its surface.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : world;
        // A mirroring matrix turns the winding over; swapping two corners keeps the faces facing out.
        bool mirrored = world.GetDeterminant() < 0f;
        int first = _positions.Count;
        Vector3[] positions = source.Positions;
        Vector3[] normals = source.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], world));
            Vector3 n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            _colors.Add(color);
        }
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            int[] tris = source.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                _triangles.Add(first + tris[t]);
                _triangles.Add(first + tris[mirrored ? t + 2 : t + 1]);
                _triangles.Add(first + tris[mirrored ? t + 1 : t + 2]);
            }
        }
    }

    /// <summary>The merged mesh, or null when nothing was added.</summary>
    public Mesh? Build(string name)
    {
        if (_triangles.Count == 0)
        {
            return null;
        }
        var mesh = new Mesh(name)
        {
            Positions = [.. _positions],
            Normals = [.. _normals],
            Colors = [.. _colors],
        };
        mesh.SetTriangles([.. _triangles], 0);
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _triangles.Clear();
    }
}
