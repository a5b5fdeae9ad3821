using System.Globalization;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Practice;

/// <summary>What a practised section of a course does: the movement its first gate starts.</summary>
public enum EPracticeKind
{
    eJump = 0,
    eDrop = 1,
    eHover = 2,
    eGlide = 3,
}

/// <summary>
/// One stretch of a course that can be practised on its own: from a little before a gate that takes the rider into
/// the air (a jump, a jump down, a hover or a glide) on. That gate stands on the road, where a rider reaches it
/// riding; the gates standing in the air after it (a hover's, a glide's from gate to gate) belong to its section.
/// </summary>
/// <param name="Index">The section's place among its level's sections, from 0.</param>
/// <param name="Kind">What its first gate starts.</param>
/// <param name="At">Distance of its first gate along the path, in world units.</param>
/// <param name="Label">The name the level map and the start prompt give it, as "HOVER 2".</param>
public sealed record PracticeSection(int Index, EPracticeKind Kind, float At, string Label)
{
    /// <summary>How far before its first gate a section's practice starts, in world units along the path.</summary>
    public const float g_Lead = 15f;

    /// <summary>The sections of <paramref name="course"/>'s gate list, in order along the path.</summary>
    public static List<PracticeSection> Of(CCourseLayout course)
    {
        ArgumentNullException.ThrowIfNull(course);
        List<CCourseGate> gates = [.. course.m_Gates.OrderBy(static g => g.m_At)];
        List<PracticeSection> sections = [];
        Span<int> counts = stackalloc int[4];
        foreach (CCourseGate gate in gates)
        {
            if (gate.m_Height <= 0f && KindOf(gate) is { } kind)
            {
                counts[(int)kind]++;
                sections.Add(new PracticeSection(sections.Count, kind, gate.m_At, Name(kind) + " " + counts[(int)kind].ToString(CultureInfo.InvariantCulture)));
            }
        }
        return sections;
    }

    /// <summary>The sections of a level template (or level object); none when it lays no course.</summary>
    public static List<PracticeSection> Of(SceneObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.GetComponentInChildren<CCourseLayout>(includeInactive: true) is { } course ? Of(course) : [];
    }

    private static EPracticeKind? KindOf(CCourseGate gate) => gate.m_State switch
    {
        EMovableState.eJumpDown => EPracticeKind.eDrop,
        EMovableState.eJump => gate.m_Style switch
        {
            EStyle.eSlow => EPracticeKind.eHover,
            EStyle.eGroupPost => EPracticeKind.eGlide,
            _ => EPracticeKind.eJump,
        },
        _ => null,
    };

    private static string Name(EPracticeKind kind) => kind switch
    {
        EPracticeKind.eDrop => "DROP",
        EPracticeKind.eHover => "HOVER",
        EPracticeKind.eGlide => "GLIDE",
        _ => "JUMP",
    };
}
