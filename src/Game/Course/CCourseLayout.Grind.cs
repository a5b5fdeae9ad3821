using System.Numerics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

public partial class CCourseLayout
{
    /// <summary>Height of a grind rail's top above the road; the grind lifts the rider's body this far.</summary>
    public const float g_GrindRailTop = 0.35f;

    /// <summary>Distance between the posts under a grind rail.</summary>
    public const float g_GrindPostSpacing = 3f;

    /// <summary>
    /// A rail along the road's centre under each run of gates in the railing look, from the first to the last: the
    /// gates' coloured sleeves sit on it and the rider grinds it between them. It is only looks, without a collider,
    /// so the ride along it is the ride along the road.
    /// </summary>
    private void LayGrindRails()
    {
        var runs = new List<(float From, float To)>();
        float from = float.NaN, to = float.NaN;
        foreach (CCourseGate gate in m_Gates.OrderBy(static g => g.m_At))
        {
            bool rail = gate.m_Look == EMoveStyle.eRailingAction;
            if (rail && float.IsNaN(from))
            {
                from = gate.m_At;
            }
            if (rail)
            {
                to = gate.m_At;
            }
            else if (!float.IsNaN(from))
            {
                runs.Add((from, to));
                from = float.NaN;
            }
        }
        if (!float.IsNaN(from))
        {
            runs.Add((from, to));
        }
        if (runs.Count == 0)
        {
            return;
        }
        Transform parent = NewChild("GrindRails", Transform).Transform;
        foreach ((float a, float b) in runs)
        {
            float start = MathF.Max(0f, a - 1f);
            float end = MathF.Min(PathLength, b + 1.5f);
            float height = RoadHeightAt((start + end) * 0.5f);
            Block("GrindRail", parent, start, end, new Vector3(0f, height + g_GrindRailTop - 0.05f, 0f), new Vector3(0.2f, 0.1f, 0f), m_RailColor);
            for (float d = start + 0.5f; d < end; d += g_GrindPostSpacing)
            {
                float post = g_GrindRailTop - 0.1f;
                Block("GrindPost", parent, d - 0.05f, d + 0.05f, new Vector3(0f, height + (post * 0.5f), 0f), new Vector3(0.1f, post, 0.1f), (m_RailColor * 0.8f) with { A = 1f });
            }
        }
    }
}
