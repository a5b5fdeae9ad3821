using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Levels;

/// <summary>The checks of one level, built and woken in its own engine.</summary>
internal sealed partial class LevelInspection
{
    /// <summary>Shortest time, in real seconds, a player is given to change colour between two gates.</summary>
    public const float g_MinColourChangeSeconds = 0.4f;

    /// <summary>The rider's cruising speed: what the follower keeps on the ground and in every jump.</summary>
    public const float g_CruiseSpeed = g_DefMovableTotleSpeed;

    /// <summary>How much longer real time runs in the slow hover: the game is slowed to a tenth.</summary>
    public const float g_SlowHoverStretch = 10f;

    /// <summary>The slow hover lifts the rider to this local height.</summary>
    public const float g_SlowHoverHeight = 8f;

    /// <summary>How far the road may lie from the path's height where the finish slide holds the rider to the path.</summary>
    public const float g_SlideTolerance = 0.1f;

    /// <summary>Spacing of the floor probes along the path, in world units.</summary>
    public const float g_FloorProbeStep = 1f;

    private readonly Engine m_Engine;
    private readonly CGameManager m_Manager;
    private readonly string m_File;
    private readonly List<LevelProblem> m_Problems;
    private readonly Transform m_Root;
    private readonly List<CDoorPost> m_Gates = [];

    public LevelInspection(Engine engine, CGameManager manager, string file, List<LevelProblem> problems)
    {
        m_Engine = engine;
        m_Manager = manager;
        m_File = file;
        m_Problems = problems;
        m_Root = manager.Transform;
    }

    public void Run()
    {
        m_Root.SceneObject.GetComponentsInChildren(m_Gates, includeInactive: true);
        // The order the game manager links them in: by depth along the course.
        m_Gates.Sort(static (a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        SplineFollower? follower = RiderFollower();
        CheckColours();
        CheckFloor(follower);
        CheckGlides();
        CheckHovers();
        CheckFinish(follower);
        CheckScoringRow();
        CheckGroundUnderRow();
        CheckContrast();
        CheckFullFeverReachable();
        CheckColourChanges();
        CheckHitsOnTheFloor();
        CheckTouchLimits();
        CheckScenery();
    }

    private void Problem(SceneObject? about, string message) =>
        m_Problems.Add(new LevelProblem(m_File, about is null ? "." : PathOf(about), message));

    /// <summary>The object's path below the level's root, as a level file names it.</summary>
    private string PathOf(SceneObject obj)
    {
        var names = new Stack<string>();
        for (Transform? t = obj.Transform; t is not null && t != m_Root; t = t.Parent)
        {
            names.Push(t.SceneObject.Name);
        }
        return names.Count == 0 ? "." : string.Join('/', names);
    }

    private SplineFollower? RiderFollower()
    {
        if (m_Manager.Player is not { } player)
        {
            Problem(null, "the level has no player below its game manager.");
            return null;
        }
        SplineFollower? follower = player.GetComponent<SplineFollower>();
        if (follower is null || !Component.Exists(follower.Spline))
        {
            Problem(player.SceneObject, "the player has no spline follower on a path, so it never rides.");
            return null;
        }
        return follower;
    }

    private void CheckColours()
    {
        List<CGGameSceneData.EPostColor> colours = m_Manager.UIPostColor;
        foreach (CDoorPost gate in m_Gates)
        {
            if (!colours.Contains(gate.m_PostColor))
            {
                Problem(gate.SceneObject, $"the gate is {gate.m_PostColor}, which the rider cannot carry here: the level's colours are {string.Join(", ", colours)}.");
            }
        }
    }

    /// <summary>
    /// Looks straight down from above the path every metre, as the rider would fall: the first solid collider it
    /// meets must be floor (layer 6). The rider and the pieces of shattered gates are no floor and are looked past.
    /// </summary>
    private void CheckFloor(SplineFollower? follower)
    {
        if (follower?.Spline is not { } path)
        {
            return;
        }
        int mask = ~((1 << (int)ELayerIndex.ePlayer) | (1 << (int)ELayerIndex.eOBJDestruction));
        float length = (float)path.Length;
        float start = (float)follower.StartPosition * length;
        var reported = new HashSet<SceneObject>();
        float gapFrom = float.NaN;
        CDoorPost? finish = m_Gates.Find(static g => g.m_NextData.m_State == EMovableState.eFinish);
        float slideFrom = finish is null ? float.MaxValue : (float)path.Project(finish.Transform.Position) * length;
        bool slideReported = false;
        // A falling rider passes through trigger volumes (gate openings); only solid colliders hold it.
        m_Engine.Physics.RaycastsHitTriggers = false;
        for (float d = start; d <= length + 1e-3f; d += g_FloorProbeStep)
        {
            Vector3 at = path.EvaluatePosition(d / length);
            bool hit = m_Engine.Physics.Raycast(new Ray(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY), 200f, out RaycastHit floor, mask);
            if (!hit)
            {
                if (float.IsNaN(gapFrom))
                {
                    gapFrom = d;
                }
                continue;
            }
            ReportGap(gapFrom, d);
            gapFrom = float.NaN;
            SceneObject obj = floor.Collider.SceneObject;
            if (obj.Layer != (int)ELayerIndex.eFloor && reported.Add(obj))
            {
                Problem(obj, $"the rider lands on this object {d:0} m along the path, but it is on layer {obj.Layer}, not the floor layer {(int)ELayerIndex.eFloor}: jumps and air hits never end on it.");
            }
            // The finish slide holds the rider at the path's own height, so from the finish gate on the road must be there.
            if (d > slideFrom + 1f && !slideReported && MathF.Abs(floor.Point.Y - at.Y) > g_SlideTolerance)
            {
                slideReported = true;
                Problem(obj, $"the finish slide holds the rider at the path's height {at.Y:0.0} from {slideFrom:0} m on, but the road under it {d:0} m along is at {floor.Point.Y:0.0}: the rider slides {(floor.Point.Y > at.Y ? "through" : "above")} it.");
            }
        }
        ReportGap(gapFrom, length);
    }

    private void ReportGap(float from, float to)
    {
        if (!float.IsNaN(from))
        {
            Problem(null, $"nothing under the path from {from:0} m to {to:0} m: the rider falls through.");
        }
    }

    private void CheckGlides()
    {
        for (int i = 0; i < m_Gates.Count; i++)
        {
            CDoorPost gate = m_Gates[i];
            if (IsJump(gate, EStyle.eGroupPost) && i + 1 >= m_Gates.Count)
            {
                Problem(gate.SceneObject, "the gate leads into a glide but no gate follows it: the glide has no height to fly to.");
            }
        }
    }

    /// <summary>
    /// A hover lasts until a gate ends it, so the next gate must stand where the hovering rider passes: the slow
    /// hover at its fixed height, the glide at the height of the gate it flies to.
    /// </summary>
    private void CheckHovers()
    {
        if (!RiderReach(out float below, out float above, out float parentY))
        {
            return;
        }
        for (int i = 0; i < m_Gates.Count; i++)
        {
            CDoorPost gate = m_Gates[i];
            bool slow = IsJump(gate, EStyle.eSlow);
            bool glide = IsJump(gate, EStyle.eGroupPost);
            if (!slow && !glide)
            {
                continue;
            }
            if (i + 1 >= m_Gates.Count)
            {
                if (slow)
                {
                    Problem(gate.SceneObject, "the gate starts a slow hover with no gate after it: nothing ever ends the hover.");
                }
                continue;
            }
            CDoorPost next = m_Gates[i + 1];
            float riderY = slow ? parentY + g_SlowHoverHeight : next.Transform.Position.Y;
            if (!TriggerSpan(next, out float low, out float high))
            {
                Problem(next.SceneObject, "the gate has no trigger volume tagged \"DoorPost\": the rider rides through it unseen.");
                continue;
            }
            if (riderY + above < low || riderY + below > high)
            {
                string how = slow ? $"the slow hover from '{PathOf(gate.SceneObject)}' holds the rider at height {riderY:0.0}" : $"the glide from '{PathOf(gate.SceneObject)}' flies the rider to height {riderY:0.0}";
                Problem(next.SceneObject, $"{how}, but this gate only reaches from {low:0.0} to {high:0.0}: the rider floats past it.");
            }
        }
    }

    private void CheckFinish(SplineFollower? follower)
    {
        CDoorPost? finish = m_Gates.Find(static g => g.m_NextData.m_State == EMovableState.eFinish);
        if (finish is null)
        {
            Problem(null, "no gate leads into the finish (next state eFinish): the run never ends.");
        }
        SplineFollower? end = m_Manager.EndLastSplineFollower;
        if (end is null)
        {
            Problem(null, "the game manager has no end follower (m_EndLastSplineFollower) to mark the end of the course.");
        }
        else if (finish is not null && follower?.Spline is { } path)
        {
            double at = path.Project(finish.Transform.Position);
            if (at >= end.StartPosition)
            {
                Problem(finish.SceneObject, $"the finish gate stands at {at:0.000} of the path, not before the end follower's {end.StartPosition:0.000}.");
            }
        }
        if (!HasEndOfCourseEvent())
        {
            Problem(null, "no end-of-course event calls the player's GameOver: the rider slides on and never wins.");
        }
    }

    private static bool IsJump(CDoorPost gate, EStyle style) =>
        gate.m_NextData.m_State == EMovableState.eJump && gate.m_NextData.m_Style == style;

    /// <summary>The world-height span of the trigger volumes tagged "DoorPost" of the look the gate shows.</summary>
    private static bool TriggerSpan(CDoorPost gate, out float low, out float high)
    {
        low = float.MaxValue;
        high = float.MinValue;
        var colliders = new List<Collider>();
        // The looks the gate does not show are inactive and take their openings out of the physics with them.
        (gate.CurObjMesh ?? gate.SceneObject).GetComponentsInChildren(colliders, includeInactive: false);
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger && c.CompareTag(TagDoorPost) && ColliderBounds.TryWorld(c, out Bounds b))
            {
                low = MathF.Min(low, b.Min.Y);
                high = MathF.Max(high, b.Max.Y);
            }
        }
        return low <= high;
    }

    /// <summary>How far the rider's solid colliders reach below and above its pivot, and the height of its parent.</summary>
    private bool RiderReach(out float below, out float above, out float parentY)
    {
        below = 0f;
        above = 0f;
        parentY = 0f;
        if (m_Manager.Player is not { } player)
        {
            return false;
        }
        Transform t = player.Transform;
        parentY = t.Parent?.Position.Y ?? 0f;
        var colliders = new List<Collider>();
        player.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        bool any = false;
        foreach (Collider c in colliders)
        {
            if (!c.IsTrigger && ColliderBounds.TryWorld(c, out Bounds b))
            {
                below = any ? MathF.Min(below, b.Min.Y - t.Position.Y) : b.Min.Y - t.Position.Y;
                above = any ? MathF.Max(above, b.Max.Y - t.Position.Y) : b.Max.Y - t.Position.Y;
                any = true;
            }
        }
        return true;
    }
}
