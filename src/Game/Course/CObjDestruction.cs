using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Plane = FeverBoard.Platform.Rendering.Plane;

namespace FeverBoard.Game.Course;

/// <summary>
/// Shatters the mesh of its object: cuts it again and again by random planes through the mesh's pivot, makes every
/// piece a physics object of its own, pushes the pieces apart and destroys the object. The pieces remove themselves
/// 3 to 5 seconds later. The gate handler adds it at run time to a spent post and calls <see cref="DestroyMesh"/>.
/// </summary>
public partial class CObjDestruction : Component
{
    // Working state of the cap builder: shared by every cut of one DestroyMesh call, reset per sub-mesh.
    private bool edgeSet;
    private Vector3 edgeVertex;
    private Vector2 edgeUV;

    /// <summary>Number of cutting cascades; the number of pieces is 2 to this power (one piece for 0 or less).</summary>
    [DesignerField]
    public int CutCascades = 3;

    /// <summary>Factor of the push: every piece gets its bounds centre times this as a force.</summary>
    [DesignerField]
    public float ExplodeForce = 2500f;

    /// <summary>The collider of the same object, found at creation; disabled before any piece exists.</summary>
    public Collider? m_Collider;

    /// <summary>Seconds before a piece removes itself, drawn uniformly from this range.</summary>
    private const float g_MinPieceLife = 3f;
    private const float g_MaxPieceLife = 5f;

    protected override void OnCreate() => m_Collider = GetComponent<Collider>();

    /// <summary>
    /// Shatters now, within this call: the pieces exist and are pushed when it returns, and the object goes at the
    /// end of the frame. The object must carry a mesh filter with a mesh (a normal and a texture coordinate for every
    /// position) and a mesh renderer; without them nothing is changed and the call throws.
    /// </summary>
    public void DestroyMesh()
    {
        Mesh mesh = SourceMesh(out MeshRenderer _);
        Engine.Marks.Note(Platform.Diagnostics.FrameCause.Shatter);
        if (Exists(m_Collider))
        {
            m_Collider.Enabled = false;
        }
        mesh.RecalculateBounds();

        // Re-entry (a hook of a new piece shattering something) gets scratch lists of its own.
        CutScratch scratch = t_scratch ?? new CutScratch();
        t_scratch = null;
        try
        {
            List<PartMesh> pieces = Cut(mesh, scratch);
            Vector3 at = Transform.Position;
            for (int i = 0; i < pieces.Count; i++)
            {
                PartMesh part = pieces[i];
                part.MakeSceneObject(this);
                // The bounds centre is in the mesh's own axes and serves as a world vector as it stands: pieces fly
                // out along their offset from the pivot in the mesh, whatever the object's rotation. An empty piece
                // has a zero centre, hence no push.
                part.SceneObject!.GetComponent<Rigidbody>()?.AddForceAtPosition(part.Bounds.Center * ExplodeForce, at, ForceMode.Force);
            }
            pieces.Clear();
        }
        finally
        {
            scratch.Pieces.Clear();
            scratch.Next.Clear();
            t_scratch = scratch;
        }
        Engine.Destroy(SceneObject);
    }

    /// <summary>
    /// The pieces of <paramref name="mesh"/> after <see cref="CutCascades"/> cascades, in the order they were made,
    /// their arrays filled: a list of <paramref name="scratch"/>'s, valid until it is next used.
    /// </summary>
    internal List<PartMesh> Cut(Mesh mesh, CutScratch scratch)
    {
        List<PartMesh> pieces = scratch.Pieces;
        List<PartMesh> next = scratch.Next;
        pieces.Clear();
        next.Clear();
        pieces.Add(FirstPiece(mesh));
        for (int cascade = 0; cascade < CutCascades; cascade++)
        {
            // Only the last cascade's parts become scene objects: the others stay in their pooled lists.
            bool last = cascade == CutCascades - 1;
            for (int i = 0; i < pieces.Count; i++)
            {
                // Every plane passes through the mesh's pivot, not through the piece it cuts: a plane may miss a
                // piece and leave one side empty.
                var plane = new Plane(Random.OnUnitSphere, Vector3.Zero);
                next.Add(GenerateMesh(pieces[i], plane, true, scratch, last));
                next.Add(GenerateMesh(pieces[i], plane, false, scratch, last));
                pieces[i].ReleaseLists();
            }
            (pieces, next) = (next, pieces);
            next.Clear();
        }
        if (CutCascades <= 0)
        {
            // The uncut piece still holds the source mesh's arrays, which other objects share.
            pieces[0].CopyArrays();
        }
        return pieces;
    }

    /// <summary>The mesh to shatter, checked before anything is changed.</summary>
    private Mesh SourceMesh(out MeshRenderer renderer)
    {
        Mesh? mesh = GetComponent<MeshFilter>()?.Mesh;
        renderer = GetComponent<MeshRenderer>()!;
        if (mesh is null || renderer is null)
        {
            throw new InvalidOperationException($"'{Name}' cannot be shattered: it needs a mesh filter with a mesh and a mesh renderer.");
        }
        int count = mesh.Positions.Length;
        if (mesh.Normals.Length != count || mesh.TextureCoordinates.Length != count)
        {
            throw new InvalidOperationException(
                $"Mesh '{mesh.Name}' of '{Name}' cannot be shattered: it has {count} positions but {mesh.Normals.Length} normals and {mesh.TextureCoordinates.Length} texture coordinates.");
        }
        return mesh;
    }

    /// <summary>The piece that is the whole mesh: its arrays are the mesh's own, read by the cuts and never written.</summary>
    internal static PartMesh FirstPiece(Mesh mesh)
    {
        var triangles = new int[mesh.SubMeshCount][];
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = mesh.GetTriangles(i);
        }
        return new PartMesh
        {
            Vertices = mesh.Positions,
            Normals = mesh.Normals,
            UV = mesh.TextureCoordinates,
            Triangles = triangles,
            Bounds = mesh.Bounds,
        };
    }
}
