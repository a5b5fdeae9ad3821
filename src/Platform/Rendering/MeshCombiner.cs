using System.Numerics;
using System.Runtime.CompilerServices;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Merges copies of meshes, each moved by its own matrix and painted one colour, into one mesh with vertex
/// colours and a single triangle list: many small static pieces (a street of trees) then cost one draw. Given the
/// totals up front (<see cref="Reserve"/>), it fills arrays of exactly that size and hands them to the mesh as they
/// are, so a large merge allocates each of its arrays once.
/// </summary>
public sealed class MeshCombiner
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;

    public int TriangleCount => _indexCount / 3;

    /// <summary>The vertices and triangle indices that <paramref name="source"/> adds, for <see cref="Reserve"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (int Vertices, int Indices) SizeOf(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int indices = 0;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            indices += source.GetTriangles(s).Length / 3 * 3;
        }
        return (source.Positions.Length, indices);
    }

    /// <summary>Makes room for at least this many more vertices and triangle indices.</summary>
    public void Reserve(int vertices, int indices)
    {
        Grow(ref _positions, _vertexCount + vertices, exact: true);
        Grow(ref _normals, _vertexCount + vertices, exact: true);
        Grow(ref _colors, _vertexCount + vertices, exact: true);
        Grow(ref _triangles, _indexCount + indices, exact: true);
    }

    /// <summary>Appends every sub-mesh of <paramref name="source"/>, moved by <paramref name="world"/> and painted <paramref name="color"/>.</summary>
    // Optimised at once: a level's scenery runs this for tens of thousands of vertices in one load, long before
    // tiered compilation would have promoted it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Mesh source, in Matrix4x4 world, Color color)
    {
        (int vertices, int indices) = SizeOf(source);
        Grow(ref _positions, _vertexCount + vertices, exact: false);
        Grow(ref _normals, _vertexCount + vertices, exact: false);
        Grow(ref _colors, _vertexCount + vertices, exact: false);
        Grow(ref _triangles, _indexCount + indices, exact: false);
        // Normals follow the inverse transpose, so a flattened sphere keeps its normals square to its surface.
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : world;
        // A mirroring matrix turns the winding over; swapping two corners keeps the faces facing out.
        bool mirrored = world.GetDeterminant() < 0f;
        int first = _vertexCount;
        Vector3[] positions = source.Positions;
        Vector3[] normals = source.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            _positions[first + i] = Vector3.Transform(positions[i], world);
            Vector3 n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            float length = n.Length();
            _normals[first + i] = length > 0f ? n / length : Vector3.UnitY;
            _colors[first + i] = color;
        }
        _vertexCount += positions.Length;
        int k = _indexCount;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            int[] tris = source.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                _triangles[k++] = first + tris[t];
                _triangles[k++] = first + tris[mirrored ? t + 2 : t + 1];
                _triangles[k++] = first + tris[mirrored ? t + 1 : t + 2];
            }
        }
        _indexCount = k;
    }

    /// <summary>The merged mesh, or null when nothing was added. The combiner starts empty again.</summary>
    public Mesh? Build(string name)
    {
        if (_indexCount == 0)
        {
            Clear();
            return null;
        }
        var mesh = new Mesh(name)
        {
            Positions = Trim(_positions, _vertexCount),
            Normals = Trim(_normals, _vertexCount),
            Colors = Trim(_colors, _vertexCount),
        };
        mesh.SetTriangles(Trim(_triangles, _indexCount), 0);
        Clear();
        return mesh;
    }

    public void Clear()
    {
        _positions = [];
        _normals = [];
        _colors = [];
        _triangles = [];
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static void Grow<T>(ref T[] array, int needed, bool exact)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, exact ? needed : Math.Max(needed, array.Length * 2));
        }
    }

    private static T[] Trim<T>(T[] array, int count) => array.Length == count ? array : array[..count];
}
