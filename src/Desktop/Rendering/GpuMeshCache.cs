using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;
using PlatformMesh = FeverBoard.Platform.Rendering.Mesh;

namespace FeverBoard.Desktop.Rendering;

/// <summary>
/// GPU copies of meshes, one raylib mesh per sub-mesh. A mesh is uploaded the first time it is drawn and again
/// when its version changes; copies not drawn for a while (a scene was unloaded) are freed. Main thread only.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int IdleFrames = 300;

    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly Dictionary<PlatformMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private readonly Func<PlatformMesh, int, Mesh> _upload;
    private readonly Action<Mesh> _unload;

    /// <summary>A cache that uploads through raylib, or through <paramref name="upload"/> and <paramref name="unload"/> in tests.</summary>
    public GpuMeshCache(Log log, Func<PlatformMesh, int, Mesh>? upload = null, Action<Mesh>? unload = null)
    {
        _log = log;
        _upload = upload ?? UploadSubMesh;
        _unload = unload ?? Raylib.UnloadMesh;
    }

    /// <summary>Meshes uploaded so far, a new version counting again: a frame that raised it paid for uploads.</summary>
    public long Uploads { get; private set; }

    /// <summary>Number of meshes with GPU copies.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU copy of sub-mesh <paramref name="subMesh"/>, uploading first if needed; false when it has no triangles.</summary>
    public bool TryGet(PlatformMesh mesh, int subMesh, long frame, out Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }
        if (entry.Version != mesh.Version || entry.Parts.Length != mesh.SubMeshCount)
        {
            entry.Unload(_unload);
            entry.Parts = Upload(mesh);
            entry.Version = mesh.Version;
            Uploads++;
        }
        entry.LastUsed = frame;
        if ((uint)subMesh < (uint)entry.Parts.Length && entry.Parts[subMesh].VertexCount > 0)
        {
            gpu = entry.Parts[subMesh];
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>Frees the copies of meshes not drawn in the last <see cref="IdleFrames"/> frames.</summary>
    public void FreeIdle(long frame)
    {
        // Removing while enumerating is allowed for a dictionary and needs no list of the idle ones, whose growth
        // would allocate in the frame the first-use priming's and a finished level's meshes go idle together.
        foreach (KeyValuePair<PlatformMesh, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastUsed > IdleFrames)
            {
                pair.Value.Unload(_unload);
                _entries.Remove(pair.Key);
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Unload(_unload);
        }
        _entries.Clear();
    }

    private Mesh[] Upload(PlatformMesh mesh)
    {
        var parts = new Mesh[mesh.SubMeshCount];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = IsDrawable(mesh, i) ? _upload(mesh, i) : default;
        }
        return parts;
    }

    private bool IsDrawable(PlatformMesh mesh, int subMesh)
    {
        int[] triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length < 3)
        {
            return false;
        }
        int count = mesh.Positions.Length;
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)count)
            {
                // Positions were replaced by a shorter array after the triangles were set.
                _log.Warning($"Mesh \"{mesh.Name}\" sub-mesh {subMesh} refers to vertex {index} of {count}; it is not drawn.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Uploads one sub-mesh as it is drawn: indexed when 16-bit indices reach every vertex.</summary>
    internal static Mesh UploadSubMesh(PlatformMesh mesh, int subMesh)
    {
        Vector3[] positions = mesh.Positions;
        int[] triangles = mesh.GetTriangles(subMesh);
        Vector3[] normals = mesh.Normals.Length == positions.Length ? mesh.Normals : [];
        Vector2[] uvs = mesh.TextureCoordinates.Length == positions.Length ? mesh.TextureCoordinates : [];
        FeverBoard.Platform.Rendering.Color[] colors = mesh.Colors.Length == positions.Length ? mesh.Colors : [];
        bool indexed = positions.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? positions.Length : triangles.Length;
        var gpu = new Mesh(vertexCount, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        // Every mesh carries colours, white where it has none: the lit shader reads them always.
        gpu.AllocColors();
        Span<Vector3> v = gpu.VerticesAs<Vector3>();
        Span<Vector3> n = gpu.NormalsAs<Vector3>();
        Span<Vector2> t = gpu.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> c = gpu.ColorsAs<Raylib_cs.Color>();
        for (int i = 0; i < vertexCount; i++)
        {
            // Too many vertices for 16-bit indices: every triangle gets its own three vertices.
            int source = indexed ? i : triangles[i];
            v[i] = positions[source];
            n[i] = normals.Length > 0 ? normals[source] : Vector3.UnitY;
            t[i] = uvs.Length > 0 ? uvs[source] : Vector2.Zero;
            c[i] = colors.Length > 0 ? ColorBytes.From(colors[source]) : Raylib_cs.Color.White;
        }
        if (indexed)
        {
            gpu.AllocIndices();
            Span<ushort> idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < triangles.Length; i++)
            {
                idx[i] = (ushort)triangles[i];
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private sealed class Entry
    {
        public Mesh[] Parts = [];
        public int Version = -1;
        public long LastUsed;

        public void Unload(Action<Mesh> unload)
        {
            foreach (Mesh part in Parts)
            {
                if (part.VertexCount > 0)
                {
                    unload(part);
                }
            }
            Parts = [];
        }
    }
}
