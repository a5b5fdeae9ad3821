using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Timing;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Autopilot;

/// <summary>
/// A player made of code that plays through the pointer, as a finger would: it presses to start, holds, drags up
/// or down to carry the colour of the next standing gate ahead of the rider, lets go at the win and taps the
/// result screen's next button, level after level. It reads the game but never writes it: every effect it has
/// goes through the engine's pointer, so what it clears a player can clear.
/// </summary>
/// <remarks>
/// Its mistakes come from a random source of its own, seeded from the engine's seed, so a run of one seed and skill
/// repeats exactly; it never draws from the engine's source, which the game's own draws (shatter cuts, flashing
/// colours) follow, so a recorded run replays exactly without the autopilot that played it.
/// It is polled at the start of each frame and sees the game as the previous frame left it.
/// </remarks>
public sealed class CAutopilot : IPointerSource
{
    /// <summary>Where the pointer is pressed, as fractions of the screen: centred, a little low, room both ways.</summary>
    public static readonly Vector2 g_GripPoint = new(0.5f, 0.42f);

    /// <summary>Pointer kept this many pixels inside the screen's top and bottom; nearer, the finger lifts and grips again.</summary>
    public const float g_EdgeMargin = 8f;

    /// <summary>Polls the next button must sit still, on screen, before it is tapped: the card has finished coming in.</summary>
    public const int g_ButtonSettledPolls = 10;

    /// <summary>A gate this far behind the rider's pivot still counts as ahead: the rider is inside its volume.</summary>
    public const float g_PassedMargin = 0.3f;

    private readonly Engine m_Engine;
    private readonly AutopilotSkill m_Skill;
    private readonly GameRandom m_Random;
    private CGameManager? m_Manager;
    private CPlayer? m_Player;
    private Phase m_Phase;
    private Vector2 m_Position;
    private bool m_Held;
    private CDoorPost? m_Target;
    private float m_TargetPose = 0.5f;
    private double m_MoveFrom;
    private EMovableState m_LastRiderState;
    private bool m_KnockedBack;
    private Vector2 m_ButtonCentre;
    private int m_ButtonStillPolls;

    private enum Phase
    {
        /// <summary>No game to play yet (the boot scene, a scene loading).</summary>
        Waiting,

        /// <summary>A level is ready; the first press starts it.</summary>
        Ready,

        /// <summary>Holding the pointer and steering.</summary>
        Riding,

        /// <summary>The finger lifted near the screen's edge; it grips again at the grip point.</summary>
        Regrip,

        /// <summary>The win is under way; the finger is up until the result screen offers the next level.</summary>
        Won,

        /// <summary>The next button is being pressed; it is released over the button in the next frame.</summary>
        Tapping,
    }

    /// <param name="engine">The engine whose game it plays and whose random source makes its mistakes.</param>
    /// <param name="skill">From 0 to 1: 1 reacts at once, drags fast and never picks a wrong colour.</param>
    public CAutopilot(Engine engine, float skill)
    {
        ArgumentNullException.ThrowIfNull(engine);
        m_Engine = engine;
        m_Skill = new AutopilotSkill(skill);
        m_Random = new GameRandom(unchecked((engine.Random.Seed * 31) + g_RandomStream));
    }

    /// <summary>Sets the autopilot's random stream apart from the game's when both start from one seed.</summary>
    private const int g_RandomStream = 0x5EED;

    public float Skill => m_Skill.Value;

    /// <summary>Gates whose colour was picked wrong on purpose so far; a measure of a run, for tests and logs.</summary>
    public int WrongPicks { get; private set; }

    /// <summary>Levels whose next button it has tapped.</summary>
    public int LevelsFinished { get; private set; }

    /// <summary>
    /// Result screens whose next button it has found and is pressing; the frame after, the tap loads the next level,
    /// so a measure of a level's play that must leave that load out stops here.
    /// </summary>
    public int ResultScreensReached { get; private set; }

    /// <summary>
    /// When false it plays the player who never finds the drag: it presses to start, holds still through the
    /// whole ride and taps the result, so the rider keeps the colour it started with.
    /// </summary>
    public bool Steers { get; init; } = true;

    public PointerSample Poll(long frame)
    {
        double now = m_Engine.Time.UnscaledTime;
        if (!FindGame())
        {
            m_Phase = Phase.Waiting;
            return Lift();
        }
        switch (m_Phase)
        {
            case Phase.Waiting:
                EnterPhase(Phase.Ready);
                return Lift();
            case Phase.Ready:
                // The manager listens for the first press a frame after it found its camera; a press before that
                // would be lost, so a few frames of play state pass first, as a player takes a moment to look.
                // A practice start waits paused for a press too, the ride already under way.
                if ((m_Manager!.CurState == CGameManager.EState.eReady && m_Manager.m_bInitOK && m_Manager.m_StateCount >= 3) || m_Manager.m_PracticeWaiting)
                {
                    EnterPhase(Phase.Riding);
                    m_Target = null;
                    return Press(GripPoint());
                }
                return Lift();
            case Phase.Regrip:
                EnterPhase(Phase.Riding);
                return Press(GripPoint());
            case Phase.Riding:
                if (IsWinning())
                {
                    EnterPhase(Phase.Won);
                    m_ButtonStillPolls = 0;
                    ReportWin(frame);
                    return Release();
                }
                return Steers ? Steer(now) : Hold();
            case Phase.Won:
                if (NextButtonPoint() is { } point)
                {
                    EnterPhase(Phase.Tapping);
                    ResultScreensReached++;
                    return Press(point);
                }
                return Lift();
            case Phase.Tapping:
                EnterPhase(Phase.Waiting);
                LevelsFinished++;
                return Release();
            default:
                return Lift();
        }
    }

    /// <summary>The game manager and the player of the loaded level; a new scene brings new ones.</summary>
    private bool FindGame()
    {
        if (!Component.Exists(m_Manager))
        {
            m_Manager = m_Engine.FindObjectOfType<CGameManager>();
            m_Player = null;
            m_Phase = Phase.Waiting;
        }
        if (m_Manager is not null && !Component.Exists(m_Player))
        {
            m_Player = m_Manager.Player;
        }
        return Component.Exists(m_Manager) && Component.Exists(m_Player);
    }

    private void ReportWin(long frame)
    {
        CPlayer player = m_Player!;
        m_Engine.Log.Info($"Autopilot: {m_Manager!.Name} won at frame {frame} with fever {player.FeverScoreVal}, box {player.MyPlayerMemoryShare.m_EndIndex + 1}, {WrongPicks} wrong picks so far.");
    }

    private bool IsWinning() =>
        m_Player!.CurState is EMovableState.eWin || m_Manager!.CurState == CGameManager.EState.eWinUI;

    private PointerSample Steer(double now)
    {
        CPlayer player = m_Player!;
        EMovableState state = player.CurState;
        if (state == EMovableState.eHit && m_LastRiderState != EMovableState.eHit)
        {
            // Knocked back: a player looks at the gate again, and now knows its colour.
            m_Target = null;
            m_KnockedBack = true;
        }
        m_LastRiderState = state;
        CDoorPost? gate = NextStandingGate(player.Transform.Position.Z);
        if (gate != m_Target)
        {
            m_Target = gate;
            if (gate is not null)
            {
                Decide(gate, now, mayMisjudge: !m_KnockedBack);
                m_KnockedBack = false;
            }
        }
        if (now < m_MoveFrom || player.m_MaxMoveDirSize <= 0f)
        {
            return Hold();
        }
        float pose = player.AnimationVal;
        float maxStep = m_Skill.DragSpeed * MathF.Max(m_Engine.Time.UnscaledDeltaTime, 0f);
        float step = Math.Clamp(m_TargetPose - pose, -maxStep, maxStep);
        if (MathF.Abs(step) < 1e-4f)
        {
            return Hold();
        }
        float y = m_Position.Y + (step * player.m_MaxMoveDirSize);
        if (y < g_EdgeMargin || y > m_Engine.Screen.Height - g_EdgeMargin)
        {
            m_Phase = Phase.Regrip;
            return Release();
        }
        m_Position = m_Position with { Y = y };
        return Hold();
    }

    /// <summary>
    /// Picks the pose for a newly seen gate: its colour's band, or at lower skill now and then another colour
    /// (not again for a gate that has just knocked the rider back), and a reaction time before the finger moves.
    /// </summary>
    private void Decide(CDoorPost gate, double now, bool mayMisjudge)
    {
        List<CGGameSceneData.EPostColor> colours = m_Manager!.UIPostColor;
        int band = colours.IndexOf(gate.PostColor);
        if (band < 0)
        {
            // A colour the rider cannot carry: nothing to aim for.
            return;
        }
        if (mayMisjudge && m_Skill.PicksWrong(m_Random))
        {
            band = AutopilotSkill.OtherBand(m_Random, band, colours.Count);
            WrongPicks++;
        }
        m_TargetPose = AutopilotSkill.PoseOfBand(band);
        m_MoveFrom = now + m_Skill.ReactionSeconds(m_Random);
    }

    /// <summary>The first gate along the course that still stands and that the rider has not passed.</summary>
    private CDoorPost? NextStandingGate(float riderZ)
    {
        List<CDoorPost> gates = m_Manager!.AllDoorPost;
        CDoorPost? best = null;
        float bestZ = 0f;
        for (int i = 0; i < gates.Count; i++)
        {
            CDoorPost g = gates[i];
            if (!Component.Exists(g) || !g.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            float z = g.WorldPosition.Z;
            if (z + g_PassedMargin >= riderZ && (best is null || z < bestZ))
            {
                best = g;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>The centre of the result screen's next button once it is the top-most widget there, else null.</summary>
    private Vector2? NextButtonPoint()
    {
        if (m_Manager!.MyResultUI?.NextButton is not { } next || !next.IsActiveAndEnabled || !next.IsInteractable())
        {
            return null;
        }
        Graphic? look = next.GetComponent<Graphic>();
        if (look is null)
        {
            return null;
        }
        Vector2 centre = look.DrawRect.Center;
        m_ButtonStillPolls = centre == m_ButtonCentre ? m_ButtonStillPolls + 1 : 0;
        m_ButtonCentre = centre;
        bool onScreen = centre.X > 0f && centre.Y > 0f && centre.X < m_Engine.Screen.Width && centre.Y < m_Engine.Screen.Height;
        if (!onScreen || m_ButtonStillPolls < g_ButtonSettledPolls)
        {
            return null;
        }
        Graphic? top = UiSystem.Of(m_Engine).Raycast(centre);
        // Only when the card has come in and nothing lies over the button does a tap reach it.
        return top is not null && top.GetComponentInParent<Button>() == next ? centre : null;
    }

    private Vector2 GripPoint() => new(m_Engine.Screen.Width * g_GripPoint.X, m_Engine.Screen.Height * g_GripPoint.Y);

    private void EnterPhase(Phase phase) => m_Phase = phase;

    private PointerSample Press(Vector2 at)
    {
        m_Position = at;
        m_Held = true;
        return new PointerSample(true, true, false, at);
    }

    private PointerSample Hold() => new(false, true, false, m_Position);

    private PointerSample Release()
    {
        bool wasHeld = m_Held;
        m_Held = false;
        return new PointerSample(false, false, wasHeld, m_Position);
    }

    private PointerSample Lift() => m_Held ? Release() : new PointerSample(false, false, false, m_Position);
}
