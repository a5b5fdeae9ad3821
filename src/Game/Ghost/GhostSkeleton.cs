using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Ghost;

/// <summary>
/// The parts of a rider a ghost copies: every transform from the rider's root down to each mesh it shows, parents
/// before children. The joints a track turns are the root (its world rotation) and every part with parts below it
/// (their local rotations); the meshes at the ends keep the places they have on their joints. Recording and
/// playback find them alike on the rider of the ride, so a track and a ghost agree as long as the rider does.
/// </summary>
public sealed class GhostSkeleton
{
    private readonly List<Transform> m_Parts = [];
    private readonly List<int> m_Parents = [];
    private readonly List<int> m_Joints = [];

    public GhostSkeleton(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Root = root;
        var renderers = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(renderers);
        var index = new Dictionary<Transform, int> { [root] = 0 };
        m_Parts.Add(root);
        m_Parents.Add(-1);
        var chain = new List<Transform>();
        foreach (MeshRenderer renderer in renderers)
        {
            chain.Clear();
            for (Transform? t = renderer.Transform; t is not null && t != root; t = t.Parent)
            {
                chain.Add(t);
            }
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                Transform part = chain[i];
                if (!index.ContainsKey(part))
                {
                    index[part] = m_Parts.Count;
                    m_Parts.Add(part);
                    m_Parents.Add(index[part.Parent!]);
                }
            }
        }
        var isParent = new bool[m_Parts.Count];
        isParent[0] = true;
        for (int i = 1; i < m_Parents.Count; i++)
        {
            isParent[m_Parents[i]] = true;
        }
        for (int i = 0; i < m_Parts.Count; i++)
        {
            if (isParent[i])
            {
                m_Joints.Add(i);
            }
        }
    }

    public Transform Root { get; }

    /// <summary>The parts, the root first.</summary>
    public IReadOnlyList<Transform> Parts => m_Parts;

    /// <summary>The index in <see cref="Parts"/> of each part's parent; -1 for the root.</summary>
    public IReadOnlyList<int> Parents => m_Parents;

    /// <summary>The indices in <see cref="Parts"/> of the joints a track turns, the root first.</summary>
    public IReadOnlyList<int> Joints => m_Joints;

    /// <summary>The rider's pose now: where its root stands and how each joint is turned.</summary>
    public Vector3 Pose(Span<Quaternion> rotations)
    {
        rotations[0] = Root.Rotation;
        for (int k = 1; k < m_Joints.Count && k < rotations.Length; k++)
        {
            rotations[k] = m_Parts[m_Joints[k]].LocalRotation;
        }
        return Root.Position;
    }
}
