using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>A headless engine with objects ready to shatter, and the pieces they leave.</summary>
internal sealed class ShatterScene : IDisposable
{
    public const int PieceLayer = 8;

    public ShatterScene(int seed = 11) => Host = new HeadlessHost(seed);

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>An object drawing <paramref name="mesh"/> with one material per sub-mesh, with a shattering component.</summary>
    public CObjDestruction Source(Mesh mesh, string name = "Post", bool collider = false, Transform? parent = null)
    {
        SceneObject obj = Engine.CreateObject(name, parent);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var materials = new Material[Math.Max(1, mesh.SubMeshCount)];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material { Name = $"{name} material {i}" };
        }
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials;
        if (collider)
        {
            obj.AddComponent<MeshCollider>();
        }
        return obj.AddComponent<CObjDestruction>();
    }

    /// <summary>The shattered pieces alive, in the order they were made.</summary>
    public List<SceneObject> Pieces()
    {
        var pieces = new List<SceneObject>();
        foreach (Rigidbody rb in Engine.FindObjectsOfType<Rigidbody>())
        {
            if (rb.SceneObject.Layer == PieceLayer && !rb.SceneObject.IsDestroyed)
            {
                pieces.Add(rb.SceneObject);
            }
        }
        return pieces;
    }

    public static Mesh MeshOf(SceneObject piece) => piece.GetComponent<MeshFilter>()!.Mesh!;

    /// <summary>A mesh of the given triangles, each with its own three corners, normal and texture coordinates per corner.</summary>
    public static Mesh Soup(params (Vector3 A, Vector3 B, Vector3 C, int SubMesh)[] triangles)
    {
        var positions = new List<Vector3>();
        var lists = new List<List<int>>();
        foreach ((Vector3 a, Vector3 b, Vector3 c, int sub) in triangles)
        {
            while (lists.Count <= sub)
            {
                lists.Add([]);
            }
            foreach (Vector3 p in new[] { a, b, c })
            {
                lists[sub].Add(positions.Count);
                positions.Add(p);
            }
        }
        var mesh = new Mesh("soup")
        {
            Positions = [.. positions],
            // Normals and texture coordinates that reveal which corner they came from.
            Normals = [.. positions.Select(p => Vector3.Normalize(p + new Vector3(0.1f, 0.2f, 0.3f)))],
            TextureCoordinates = [.. positions.Select(p => new Vector2(p.X, p.Y))],
        };
        for (int i = 0; i < lists.Count; i++)
        {
            mesh.SetTriangles([.. lists[i]], i);
        }
        return mesh;
    }

    public void Dispose() => Host.Dispose();
}
