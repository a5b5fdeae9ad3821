using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Levels;

internal sealed partial class LevelInspection
{
    /// <summary>
    /// Scenery is only looks: it has no collider, so a piece on the road or in a gate's opening is one the rider
    /// rides through, and one that hides the gate from the player. Each laid piece's box must keep off the road
    /// (its width, from the start of the path to its end) and out of every gate's opening.
    /// </summary>
    private void CheckScenery()
    {
        var courses = new List<CCourseLayout>();
        m_Root.SceneObject.GetComponentsInChildren(courses, includeInactive: true);
        var openings = new List<(CDoorPost Gate, Bounds Box)>();
        var colliders = new List<Collider>();
        foreach (CDoorPost gate in m_Gates)
        {
            colliders.Clear();
            gate.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (Collider c in colliders)
            {
                if (c.IsTrigger && c.SceneObject.Tag == TagDoorPost && ColliderBounds.TryWorld(c, out Bounds box))
                {
                    openings.Add((gate, box));
                }
            }
        }
        foreach (CCourseLayout course in courses)
        {
            if (!Platform.Scenes.Component.Exists(course.m_Path) || course.LaidScenery.Count == 0)
            {
                continue;
            }
            float half = course.m_RoadWidth * 0.5f;
            float length = course.PathLength;
            bool roadReported = false;
            var gatesReported = new HashSet<CDoorPost>();
            foreach (CSceneryPiece piece in course.LaidScenery)
            {
                if (!roadReported && OnRoad(course, piece.Bounds, half, length, out float along))
                {
                    roadReported = true;
                    Problem(course.SceneObject, $"its scenery puts a {Describe(piece.Kind)} on the road {along:0} m along the path: scenery has no collider, so the rider rides through it; keep the theme's pieces off the road (\"m_Near\" of 0 or more).");
                }
                foreach ((CDoorPost gate, Bounds box) in openings)
                {
                    if (Overlap(piece.Bounds, box) && gatesReported.Add(gate))
                    {
                        Problem(gate.SceneObject, $"a {Describe(piece.Kind)} of the scenery stands inside the gate's opening, where it hides the gate and the rider rides through it.");
                    }
                }
            }
        }
    }

    /// <summary>Whether a box reaches over the road: within its half width of the path, beside the path's length.</summary>
    private static bool OnRoad(CCourseLayout course, Bounds box, float half, float length, out float along)
    {
        along = (float)course.m_Path!.Project(box.Center) * length;
        (Vector3 origin, Quaternion rotation) = course.PoseAt(along);
        Quaternion back = Quaternion.Inverse(rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = box.Center + (box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            Vector3 local = Vector3.Transform(corner - origin, back);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        return min.X < half && max.X > -half && max.Z > -along && min.Z < length - along;
    }

    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;

    private static string Describe(ESceneryKind kind) => kind.ToString()[1..].ToLowerInvariant();
}
