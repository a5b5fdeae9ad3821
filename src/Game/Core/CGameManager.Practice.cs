using System.Globalization;
using FeverBoard.Game.Course;
using FeverBoard.Game.Practice;
using FeverBoard.Game.UI;

namespace FeverBoard.Game.Core;

public partial class CGameManager
{
    /// <summary>The most frames a practice start is caught up by: a ride longer than the ghost's longest.</summary>
    public const int g_MaxCatchUpFrames = (int)(g_MaxGhostSeconds * 60f);

    /// <summary>The section this ride practises, or null for a full ride: a practice win stores and pays nothing.</summary>
    public PracticeSection? m_Practice;

    /// <summary>The practice start has been reached and waits, paused, for the player's press.</summary>
    public bool m_PracticeWaiting;

    public bool IsPractice => m_Practice is not null;

    private CCourseLayout? m_PracticeCourse;

    private CPracticePrompt? m_PracticePrompt;

    // In the level's first frame, with the ghost, after the level's own objects.
    private void MakePracticePrompt()
    {
        if (IsPractice)
        {
            m_PracticePrompt = CPracticePrompt.Make(Engine, this);
        }
    }

    // A practice start is the full ride played there by the autopilot at full skill, unseen, before the level's
    // first visible frame: so the rider, the gates passed and the fever are exactly those of a ride that got there,
    // and a recording of the practice replays, since the replay catches up the same way.
    private void SetUpPractice()
    {
        int section = GlobalData.g_PracticeSection;
        if (section < 0)
        {
            return;
        }
        m_PracticeCourse = GetComponentInChildren<CCourseLayout>(includeInactive: true);
        List<PracticeSection> sections = m_PracticeCourse is null ? [] : PracticeSection.Of(m_PracticeCourse);
        if (section >= sections.Count)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{LevelName} has no section {section + 1} to practise; it is ridden from its start, as practice."));
            GlobalData.g_PracticeSection = -1;
            return;
        }
        m_Practice = sections[section];
        Engine.RequestCatchUp(new Autopilot.CAutopilot(Engine, 1f), PracticeStartReached, g_MaxCatchUpFrames, OnPracticeStart);
    }

    private bool PracticeStartReached() => m_Practice is { } practice && AtStartOf(practice);

    /// <summary>The riding rider has reached <paramref name="section"/>'s start: <see cref="PracticeSection.g_Lead"/> before its first gate.</summary>
    public bool AtStartOf(PracticeSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        return m_eCurState == EState.ePlay && RiderDistance() >= section.At - PracticeSection.g_Lead;
    }

    /// <summary>World units the rider has come along the path; 0 without a laid course.</summary>
    public float RiderDistance()
    {
        m_PracticeCourse ??= GetComponentInChildren<CCourseLayout>(includeInactive: true);
        return m_Player?.m_MyPlayerMemoryShare?.m_PlayerFollwer is { } follower && m_PracticeCourse is { } course
            ? (float)follower.Percent * course.PathLength
            : 0f;
    }

    private void OnPracticeStart(bool reached)
    {
        if (m_Practice is not { } practice)
        {
            return;
        }
        if (!reached)
        {
            Log.Warning($"The practice of {practice.Label} of {LevelName} did not reach its start in {Engine.LastCatchUpFrames} frames; it goes on from where the ride got to.");
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Practice of {practice.Label} of {LevelName}: caught up {Engine.LastCatchUpFrames} frames to {RiderDistance():0.0} m."));
        RetimeGhost();
        m_PracticeWaiting = true;
        Engine.Paused = true;
        m_PracticePrompt?.Show(practice);
    }

    // The ghost leaves the section's start with the rider: its clock is set to the moment its ride was nearest.
    private void RetimeGhost()
    {
        if (m_GhostRider?.m_Track is { } track && m_Player is { } player)
        {
            m_GhostTime = track.TimeNearest(player.Transform.Position);
            // Now: the paused frames under the prompt run no late frame to move it.
            m_GhostRider.Place(m_GhostTime);
        }
    }

    /// <summary>Ends the wait at the practice start; the ride goes on from the next frame.</summary>
    public void ResumePractice()
    {
        m_PracticeWaiting = false;
        Engine.Paused = false;
    }

    /// <summary>The success card's line for a practice: what was practised, and that it counts for nothing.</summary>
    public string PracticeLine() => m_Practice is { } practice ? "PRACTICE  " + practice.Label + "\nno best, ghost or coins" : "";
}
