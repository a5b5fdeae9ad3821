using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours and one triangle list per
/// sub-mesh (one material each).
/// Renderers re-upload a mesh whose <see cref="Version"/> changed. As a data asset file, a mesh is one of the
/// procedural primitives: <c>{"type": "Mesh", "fields": {"primitive": {"shape": "Sphere", "radius": 0.5}}}</c>.
/// </summary>
public sealed class Mesh : IDataAsset
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private readonly List<int[]> _subMeshes = [];

    [DesignerField("primitive")]
    private PrimitiveRecipe? _primitive = null;

    public Mesh()
        : this("mesh")
    {
    }

    public Mesh(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Incremented on every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>Axis-aligned bounds of the positions in mesh space, recomputed when positions change.</summary>
    public Bounds Bounds { get; private set; }

    public Vector3[] Positions
    {
        get => _positions;
        set
        {
            _positions = value;
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            Version++;
        }
    }

    public Vector2[] TextureCoordinates
    {
        get => _uvs;
        set
        {
            _uvs = value;
            Version++;
        }
    }

    /// <summary>
    /// Per-vertex colours, multiplied into the material's colour; empty (every vertex white) unless set. One mesh
    /// of many differently coloured pieces then draws in one call.
    /// </summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Version++;
        }
    }

    /// <summary>Number of sub-meshes (triangle lists).</summary>
    public int SubMeshCount => _subMeshes.Count;

    /// <summary>The triangle list (three vertex indices per triangle) of sub-mesh <paramref name="index"/>.</summary>
    public int[] GetTriangles(int index) => _subMeshes[index];

    /// <summary>Sets the triangle list of sub-mesh <paramref name="index"/>, adding sub-meshes as needed.</summary>
    public void SetTriangles(int[] triangles, int index)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("A triangle list needs three indices per triangle.", nameof(triangles));
        }
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)_positions.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {_positions.Length} positions.", nameof(triangles));
            }
        }
        while (_subMeshes.Count <= index)
        {
            _subMeshes.Add([]);
        }
        _subMeshes[index] = triangles;
        Version++;
    }

    /// <summary>Drops sub-meshes beyond <paramref name="count"/>.</summary>
    public void SetSubMeshCount(int count)
    {
        while (_subMeshes.Count > count)
        {
            _subMeshes.RemoveAt(_subMeshes.Count - 1);
        }
        while (_subMeshes.Count < count)
        {
            _subMeshes.Add([]);
        }
        Version++;
    }

    /// <summary>Replaces this mesh's data with a copy of <paramref name="source"/>'s (name aside).</summary>
    internal void CopyFrom(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Positions = [.. source._positions];
        Normals = [.. source._normals];
        TextureCoordinates = [.. source._uvs];
        Colors = [.. source._colors];
        SetSubMeshCount(source.SubMeshCount);
        for (int i = 0; i < source.SubMeshCount; i++)
        {
            SetTriangles([.. source._subMeshes[i]], i);
        }
    }

    void IDataAsset.OnLoaded()
    {
        if (_primitive is not null)
        {
            CopyFrom(_primitive.Build());
        }
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _positions[0], max = _positions[0];
        foreach (Vector3 p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
}
