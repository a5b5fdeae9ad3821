using FeverBoard.Platform.Timing;

namespace FeverBoard.Game.Levels;

/// <summary>
/// Lays a made level's gates from 20 to the finish at 300, block after block, each block one of the designed levels'
/// pieces with the spacing they use, so that every rule the validator keeps holds by construction: gates of
/// different colours at least 9 units apart on the road, the air gates where the hover and the glide carry the
/// rider, room to land after every air section, the one jump down on a raised start, a touch limit on every gate.
/// </summary>
public sealed class CourseBuilder
{
    // A full fever bar needs ten matches that pay; a margin so that a made level never sits at the edge.
    private const int g_MinPayingMatches = 12;

    private readonly GameRandom m_Random;
    private readonly string[] m_Posts;
    private readonly double m_Difficulty;
    private int m_Blocks;

    internal CourseBuilder(GameRandom random, string[] posts, double difficulty)
    {
        m_Random = random;
        m_Posts = posts;
        m_Difficulty = difficulty;
    }

    /// <summary>The gates in order along the path, the finish last.</summary>
    public List<MadeGate> Gates { get; } = [];

    /// <summary>The railings, in units along the path.</summary>
    public List<(int From, int To)> Rails { get; } = [];

    /// <summary>Where the raised start ends, when the level has a jump down.</summary>
    public int? DropAt { get; private set; }

    /// <summary>Jumps, hovers and glides.</summary>
    public int AirSections { get; private set; }

    /// <summary>Gates whose colour differs from the gate before.</summary>
    public int ColourChanges
    {
        get
        {
            int n = 0;
            for (int i = 1; i < Gates.Count; i++)
            {
                n += Gates[i].Color == Gates[i - 1].Color ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Matches that pay fever: every gate outside a group, and each group once.</summary>
    public int PayingMatches => Gates.Count(static g => g.Group is null) + Gates.Where(static g => g.Group is not null).Select(static g => g.Group).Distinct(StringComparer.Ordinal).Count();

    // The gap between two road gates: 25 units on the first made level, 9 when the difficulty levels off.
    private int Gap => 25 - (int)(16 * m_Difficulty);

    internal void Lay()
    {
        // Tighter spacing until the bar can fill; each try reads on from the same source, so it stays deterministic.
        for (int tighten = 0; ; tighten += 2)
        {
            Gates.Clear();
            Rails.Clear();
            DropAt = null;
            AirSections = 0;
            m_Blocks = 0;
            LayOnce(tighten);
            if (PayingMatches >= g_MinPayingMatches || tighten >= 12)
            {
                return;
            }
        }
    }

    private void LayOnce(int tighten)
    {
        int gap = Math.Max(Gap - tighten, 9);
        int at = LevelMakerLayout.FirstGateAt;
        bool drop = Chance(0.2 + (0.3 * m_Difficulty));
        while (true)
        {
            Block block = drop && at >= 50 ? Block.Drop : Pick(drop);
            (int length, int after) = Measure(block, gap);
            if (at + length + after > LevelMakerLayout.FinishAt)
            {
                if (block == Block.Lone || at + gap > LevelMakerLayout.FinishAt)
                {
                    break;
                }
                // A shorter piece may still fit before the finish.
                block = Block.Lone;
                (length, after) = Measure(block, gap);
                if (at + length + after > LevelMakerLayout.FinishAt)
                {
                    break;
                }
            }
            Place(block, at);
            if (block == Block.Drop)
            {
                drop = false;
            }
            at += length + after;
        }
        Gates.Add(new MadeGate(LevelMakerLayout.FinishAt * 2, ColourAfter(Last, differ: false)) { State = "eFinish", Name = "Finish" });
    }

    private enum Block
    {
        Lone,
        SameGroup,
        MixedGroup,
        Jump,
        Drop,
        Hover,
        Glide,
        Grind,
    }

    private Block Pick(bool dropComing)
    {
        if (dropComing)
        {
            // Before the drop the road is raised: lone gates and groups only.
            return Chance(0.25 + (0.25 * m_Difficulty)) ? Block.SameGroup : Block.Lone;
        }
        if (Chance(0.15 + (0.30 * m_Difficulty)))
        {
            return (Block)((int)Block.Hover + m_Random.Range(0, 3));
        }
        if (Chance(0.10 + (0.15 * m_Difficulty)))
        {
            return Block.Jump;
        }
        if (Chance(0.10 + (0.30 * m_Difficulty)))
        {
            return m_Random.Range(0, 2) == 0 ? Block.SameGroup : Block.MixedGroup;
        }
        return Block.Lone;
    }

    // The block's own length (first gate to last) and the room it needs after its last gate.
    private int RailStep => m_Difficulty < 0.5 ? 15 : 8;

    private (int Length, int After) Measure(Block block, int gap) => block switch
    {
        Block.Lone => (0, gap),
        Block.SameGroup => (10, gap),
        Block.MixedGroup => (16, gap),
        Block.Jump => (0, 30),
        Block.Drop => (0, 27),
        Block.Hover => (9, 46),
        Block.Glide => (50, Math.Max(gap, 25)),
        Block.Grind => (7 + (3 * RailStep), Math.Max(gap, 12)),
        _ => throw new ArgumentOutOfRangeException(nameof(block)),
    };

    private void Place(Block block, int at)
    {
        m_Blocks++;
        string n = m_Blocks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (block)
        {
            case Block.Lone:
                Add(at, ColourAfter(Last, differ: false), touches: Touches());
                break;
            case Block.SameGroup:
            {
                string c = ColourAfter(Last, differ: false);
                for (int i = 0; i < 3; i++)
                {
                    Add(at + (5 * i), c, group: "Group" + n);
                }
                break;
            }
            case Block.MixedGroup:
            {
                int first = m_Random.Range(0, 3);
                for (int i = 0; i < 3; i++)
                {
                    Add(at + (8 * i), m_Posts[(first + i) % 3], group: "Group" + n);
                }
                break;
            }
            case Block.Jump:
                AirSections++;
                Add(at, ColourAfter(Last, differ: false), state: "eJump", name: "Jump" + n);
                break;
            case Block.Drop:
                Add(at, ColourAfter(Last, differ: false), state: "eJumpDown", name: "Drop");
                DropAt = at + 10;
                break;
            case Block.Hover:
            {
                AirSections++;
                bool three = Chance(0.5);
                string a = ColourAfter(Last, differ: false);
                Add(at, a, state: "eJump", style: "eSlow", name: "Hover" + n);
                string b = ColourAfter(a, differ: true);
                Gates.Add(new MadeGate((at + 6) * 2, b) { HeightHalves = 13, State = three ? "eJump" : null, Style = three ? "eSlow" : null });
                if (three)
                {
                    Gates.Add(new MadeGate((at + 9) * 2, ColourAfter(b, differ: true)) { HeightHalves = 13 });
                }
                break;
            }
            case Block.Glide:
            {
                AirSections++;
                // Rising then falling, as the designed glides: the last gate drops the rider near the road.
                int[][] shapes = [[0, 4, 8, 12, 6, 1], [0, 6, 12, 16, 10, 4], [0, 3, 6, 9, 12, 2]];
                int[] heights = shapes[m_Random.Range(0, shapes.Length)];
                int first = m_Random.Range(0, 3);
                for (int i = 0; i < heights.Length; i++)
                {
                    bool last = i == heights.Length - 1;
                    Gates.Add(new MadeGate((at + (10 * i)) * 2, m_Posts[(first + i) % 3])
                    {
                        HeightHalves = heights[i],
                        State = last ? null : "eJump",
                        Style = last ? null : "eGroupPost",
                        Name = i == 0 ? "Glide" + n : null,
                    });
                }
                break;
            }
            case Block.Grind:
            {
                int step = RailStep;
                int first = m_Random.Range(0, 3);
                Rails.Add((at, at + (3 * step) + 15));
                for (int i = 0; i < 4; i++)
                {
                    Gates.Add(new MadeGate((at + 7 + (step * i)) * 2, m_Posts[(first + i) % 3])
                    {
                        Rail = true,
                        Grinds = i < 3,
                        Name = i == 0 ? "Grind" + n : null,
                    });
                }
                break;
            }
        }
    }

    private string? Last => Gates.Count == 0 ? null : Gates[^1].Color;

    private void Add(int at, string colour, int touches = 3, string? state = null, string? style = null, string? group = null, string? name = null) =>
        Gates.Add(new MadeGate(at * 2, colour) { Touches = touches, State = state, Style = style, Group = group, Name = name });

    // Harder levels change colour more often: the chance that a gate keeps the colour before falls with the difficulty.
    private string ColourAfter(string? previous, bool differ)
    {
        if (previous is not null && !differ && Chance(0.3 - (0.25 * m_Difficulty)))
        {
            return previous;
        }
        string c;
        do
        {
            c = m_Posts[m_Random.Range(0, 3)];
        }
        while (c == previous);
        return c;
    }

    // Brittle gates, which shatter at fewer wrong touches, come in as the difficulty rises.
    private int Touches()
    {
        if (!Chance(0.4 * m_Difficulty))
        {
            return 3;
        }
        return m_Random.Range(1, 3);
    }

    private bool Chance(double p) => m_Random.Range(0, 1000) < (int)(p * 1000);
}

internal static class LevelMakerLayout
{
    public const int FirstGateAt = 20;
    public const int FinishAt = 300;
}
