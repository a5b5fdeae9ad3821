using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The shapes of colour-blind play as the levels show them: on a gate, a fraction of its opening that sits above
/// the crossbar; on the rider, standing on the board's deck through the ride.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ShapeBadgeTests
{
    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5];

    // The badge's plate is two units across at scale 1; the opening is the gate's trigger, across the posts.
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_gates_badge_is_under_a_third_of_its_opening_and_stands_clear_of_it(int level)
    {
        using LevelRun run = ColourBlindRun(level);
        run.Step(2);
        Assert.NotEmpty(run.Manager.AllDoorPost);
        foreach (CDoorPost gate in run.Manager.AllDoorPost)
        {
            CPostShapeBadge badge = gate.m_ShapeBadge!;
            float across = 2f * badge.Transform.LossyScale.Y;
            BoxCollider opening = gate.m_CurObjMesh!.GetComponentInChildren<BoxCollider>()!;
            float width = opening.Size.X * opening.Transform.LossyScale.X;
            Assert.InRange(across / width, 0.2f, 0.34f);
            // The shape's lower edge is above the top of the opening it names.
            float openingTop = opening.Transform.Position.Y + (0.5f * opening.Size.Y * opening.Transform.LossyScale.Y);
            Assert.True(badge.Transform.Position.Y - (0.5f * across) > openingTop, $"{gate.Name}: the badge hangs into the opening");
            Assert.Equal(gate.m_PostColor, badge.ShownColour);
        }
    }

    [Fact]
    public void The_riders_badge_stands_on_its_board_through_the_ride()
    {
        using LevelRun run = ColourBlindRun(0);
        CPostShapeBadge badge = run.Player.SceneObject.GetComponentInChildren<CPostShapeBadge>()!;
        Transform deck = run.Player.m_MyPlayerMemoryShare!.m_AnkleLSkateboard!;
        int seen = 0;
        for (int frame = 0; frame < 1200 && run.Player.CurState != EMovableState.eFinish; frame++)
        {
            run.Step();
            if (run.Player.CurState != EMovableState.eMove || !badge.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            seen++;
            // Within the deck's half length of its centre, and its lower edge at the deck's top, not below the board.
            Vector3 off = badge.Transform.Position - deck.Position;
            float radius = badge.Transform.LossyScale.Y;
            Assert.True(off.Length() < 0.45f, $"frame {run.Engine.Time.FrameCount}: the badge is {off.Length():0.00} from the board");
            Assert.InRange(Vector3.Dot(off, deck.Up) - radius, -0.02f, 0.1f);
            Assert.Equal(run.Player.CarriedPostColor(), badge.ShownColour);
        }
        Assert.True(seen > 300, $"only {seen} riding frames");
    }

    /// <summary>A level with the switch flipped on once it is made, as the settings panel does.</summary>
    internal static LevelRun ColourBlindRun(int level, int seed = 1)
    {
        var run = new LevelRun(level, skill: 1f, seed: seed);
        CSaveManager.m_config.m_ColorBlind = 1;
        CColorBlindPlay.Apply(run.Engine);
        return run;
    }
}
