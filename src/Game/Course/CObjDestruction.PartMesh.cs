using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

public partial class CObjDestruction
{
    /// <summary>One piece of mesh under construction: growing lists while it is cut, arrays once it is finished.</summary>
    public sealed class PartMesh
    {
        private readonly CutScratch? _scratch;
        private bool _cutFromLists;

        public List<Vector3> _Verticies;
        public List<Vector3> _Normals;
        public List<List<int>> _Triangles;
        public List<Vector2> _UVs;

        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];

        /// <summary>One triangle list per sub-mesh, three corner indices per triangle.</summary>
        public int[][] Triangles = [];
        public Vector2[] UV = [];

        /// <summary>The piece's scene object, once <see cref="MakeSceneObject"/> has made it.</summary>
        public SceneObject? SceneObject;

        /// <summary>The piece's mesh bounds, in the mesh's own coordinates; zero for an empty piece.</summary>
        public Bounds Bounds;

        public PartMesh()
            : this(null)
        {
        }

        /// <summary>A part whose lists come from <paramref name="scratch"/> and go back to it when the arrays are filled.</summary>
        internal PartMesh(CutScratch? scratch)
        {
            _scratch = scratch;
            _Verticies = scratch?.RentVectors() ?? [];
            _Normals = scratch?.RentVectors() ?? [];
            _Triangles = scratch?.RentTriangleLists() ?? [];
            _UVs = scratch?.RentCoordinates() ?? [];
        }

        /// <summary>Appends one triangle to sub-mesh <paramref name="submesh"/> with three positions of its own.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddTriangle(int submesh, Vector3 vert1, Vector3 vert2, Vector3 vert3, Vector3 normal1, Vector3 normal2, Vector3 normal3, Vector2 uv1, Vector2 uv2, Vector2 uv3)
        {
            while (_Triangles.Count <= submesh)
            {
                _Triangles.Add(_scratch?.RentIndices() ?? []);
            }
            List<int> triangles = _Triangles[submesh];
            triangles.Add(_Verticies.Count);
            _Verticies.Add(vert1);
            triangles.Add(_Verticies.Count);
            _Verticies.Add(vert2);
            triangles.Add(_Verticies.Count);
            _Verticies.Add(vert3);
            _Normals.Add(normal1);
            _Normals.Add(normal2);
            _Normals.Add(normal3);
            _UVs.Add(uv1);
            _UVs.Add(uv2);
            _UVs.Add(uv3);
        }

        /// <summary>Turns the lists into the arrays; a pooled part hands its lists back and is left with empty ones.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void FillArrays()
        {
            Vertices = [.. _Verticies];
            Normals = [.. _Normals];
            UV = [.. _UVs];
            Triangles = new int[_Triangles.Count][];
            for (int i = 0; i < Triangles.Length; i++)
            {
                Triangles[i] = [.. _Triangles[i]];
            }
            _cutFromLists = false;
            ReleaseLists();
        }

        /// <summary>
        /// Leaves the part in its lists for the next cut to read, instead of copying them into arrays no scene object
        /// will ever hold: a part of an inner cascade only lives until it is cut again.
        /// </summary>
        internal void KeepListsForNextCut() => _cutFromLists = true;

        /// <summary>Hands a pooled part's lists back, once nothing reads them any more; it is left with empty ones.</summary>
        internal void ReleaseLists()
        {
            if (_scratch is null)
            {
                return;
            }
            _scratch.Return(_Verticies, _Normals, _Triangles, _UVs);
            _Verticies = [];
            _Normals = [];
            _Triangles = [];
            _UVs = [];
            _cutFromLists = false;
        }

        /// <summary>The positions a cut reads: the lists of a part kept in them, else the arrays.</summary>
        internal ReadOnlySpan<Vector3> CutPositions => _cutFromLists ? CollectionsMarshal.AsSpan(_Verticies) : Vertices;

        internal ReadOnlySpan<Vector3> CutNormals => _cutFromLists ? CollectionsMarshal.AsSpan(_Normals) : Normals;

        internal ReadOnlySpan<Vector2> CutUVs => _cutFromLists ? CollectionsMarshal.AsSpan(_UVs) : UV;

        internal int CutSubMeshCount => _cutFromLists ? _Triangles.Count : Triangles.Length;

        internal ReadOnlySpan<int> CutTriangles(int subMesh) => _cutFromLists ? CollectionsMarshal.AsSpan(_Triangles[subMesh]) : Triangles[subMesh];

        /// <summary>Gives the part copies of its arrays, so that it no longer shares those of the mesh it was taken from.</summary>
        internal void CopyArrays()
        {
            Vertices = [.. Vertices];
            Normals = [.. Normals];
            UV = [.. UV];
            var triangles = new int[Triangles.Length][];
            for (int i = 0; i < triangles.Length; i++)
            {
                triangles[i] = [.. Triangles[i]];
            }
            Triangles = triangles;
        }

        /// <summary>
        /// Builds the piece's scene object at the root of the scene, where <paramref name="source"/> is: its name,
        /// world position and rotation, local scale and materials, on the shattered-pieces layer, with a convex mesh
        /// collider and a rigid body of mass 1 (none in an unseen engine) and a destruction 3 to 5 seconds later.
        /// </summary>
        public void MakeSceneObject(CObjDestruction source)
        {
            ArgumentNullException.ThrowIfNull(source);
            Transform from = source.Transform;
            Engine engine = source.Engine;
            SceneObject piece = engine.CreateObject(source.Name);
            SceneObject = piece;
            piece.Transform.Position = from.Position;
            piece.Transform.Rotation = from.Rotation;
            piece.Transform.LocalScale = from.LocalScale;
            piece.Layer = (int)StaticGlobalDel.ELayerIndex.eOBJDestruction;

            Mesh sourceMesh = source.GetComponent<MeshFilter>()!.Mesh!;
            var mesh = new Mesh(sourceMesh.Name)
            {
                Positions = Vertices,
                Normals = Normals,
                TextureCoordinates = UV,
            };
            for (int k = 0; k < Triangles.Length; k++)
            {
                mesh.SetTriangles(Triangles[k], k);
            }
            Bounds = mesh.Bounds;

            MeshRenderer look = source.GetComponent<MeshRenderer>()!;
            MeshRenderer to = piece.AddComponent<MeshRenderer>();
            to.SharedMaterials = look.SharedMaterials;
            if (look.HasPropertyBlock)
            {
                // A tint laid over the shared material (colour-blind play) stays on the pieces.
                var tint = new MaterialPropertyBlock();
                look.GetPropertyBlock(tint);
                to.SetPropertyBlock(tint);
            }
            piece.AddComponent<MeshFilter>().Mesh = mesh;
            if (!engine.Unseen)
            {
                // The pieces' layer never meets the rider's, so where they fly changes no ride: an engine nobody
                // watches keeps them still, and saves the physics most of the frame it would spend on them. Their
                // making and their lifetimes draw from the engine's random source all the same, so what follows
                // (a jump's force) draws what it would have.
                piece.AddComponent<MeshCollider>().Convex = true;
                piece.AddComponent<Rigidbody>().Mass = 1f;
            }
            engine.Destroy(piece, engine.Random.Range(g_MinPieceLife, g_MaxPieceLife));
        }
    }
}
