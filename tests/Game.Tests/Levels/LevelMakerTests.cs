/*
 * Makes levels from fixed numbers and seeds and follows them from raw data to a finished ride. The
 * first tests look only at what LevelMaker returns: its JSON, its difficulty curve and the order
 * and limits of its gates. The later ones pass a level on, either as a file in a copy of the
 * content folder that LevelValidator and LevelRun then read, or straight to MadeLevelCheck. Rides
 * use class-wide records, so the class joins the collection of the other riding tests, which xUnit
 * does not run in parallel with one another.
 */
using System.Globalization;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// Made levels: the same file from the same seed and number whatever the culture, harder as the number rises and
/// then levelling off, and an ordinary level file that the designed-level path lists, validates and plays.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class LevelMakerTests
{
    [Fact]
    public void The_same_seed_and_level_give_the_same_file_in_any_culture_and_another_seed_another_level()
    {
        // The culture belongs to the thread, which may go on to run other tests, so it is put back
        // in the finally block even if making a level throws.
        CultureInfo saved = CultureInfo.CurrentCulture;
        string invariant;
        string comma;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            invariant = LevelMaker.ToJson(LevelMaker.Make(150, -42));
            // A decimal comma and another minus would turn the half-unit positions and seeds into broken JSON.
            var commaCulture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The invariant culture itself is read-only; only its clone accepts these changes.
            commaCulture.NumberFormat.NumberDecimalSeparator = ",";
            commaCulture.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = commaCulture;
            comma = LevelMaker.ToJson(LevelMaker.Make(150, -42));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(invariant, comma);
        // A seed just one lower must already change the file.
        Assert.NotEqual(invariant, LevelMaker.ToJson(LevelMaker.Make(150, -43)));
        // A level does not depend on which were made before it.
        _ = LevelMaker.Make(151, -42);
        Assert.Equal(invariant, LevelMaker.ToJson(LevelMaker.Make(150, -42)));
    }

    [Fact]
    public void Difficulty_rises_with_the_level_and_levels_off()
    {
        Assert.Equal(0, LevelMaker.Difficulty(LevelMaker.g_FirstMadeLevel));
        // Starting below zero lets a first difficulty of 0 pass the strict comparison.
        double before = -1;
        foreach (int level in (int[])[7, 8, 20, 50, 100, 500, 1006])
        {
            Assert.True(LevelMaker.Difficulty(level) > before, $"level {level} is not harder than the one before it");
            before = LevelMaker.Difficulty(level);
        }
        // Levelling off in numbers: some five hundred further levels add less than 0.03, and the
        // value stays short of 1.
        Assert.True(LevelMaker.Difficulty(1006) - LevelMaker.Difficulty(500) < 0.03);
        Assert.True(LevelMaker.Difficulty(1006) < 1);

        // What a player feels: more gates and more colour changes on the later levels, over a spread of seeds.
        static double Mean(int level, Func<MadeLevel, double> figure) => Enumerable.Range(1, 20).Average(seed => figure(LevelMaker.Make(level, seed)));
        // Means over seeds 1 to 20 keep a single unusual level from deciding. The gate count must
        // grow by a fixed margin, so a mean of 12 at level 7 would call for more than 16 at level
        // 300; the colour changes must grow by half.
        Assert.True(Mean(300, static m => m.GateCount) > Mean(7, static m => m.GateCount) + 4);
        Assert.True(Mean(300, static m => m.ChangesPerSecond) > Mean(7, static m => m.ChangesPerSecond) * 1.5);
    }

    /// <summary>
    /// 6 is the highest number refused, as 7 is made in other tests here; 0 and -3 stand for
    /// numbers below the first level.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_designed_level_number_is_not_made(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelMaker.Make(level, 1));

    [Fact]
    public void Every_made_gate_keeps_the_spacing_and_touch_limits_a_player_needs()
    {
        // Four levels with forty seeds each give 160 courses, from the easiest to far up the
        // curve.
        foreach (int level in (int[])[7, 30, 120, 900])
        {
            for (int seed = 1; seed <= 40; seed++)
            {
                MadeLevel made = LevelMaker.Make(level, seed);
                List<MadeGate> gates = made.Course.Gates;
                Assert.Equal("eFinish", gates[^1].State);
                // Positions count in half units, so the finish stands 300 units along the course.
                Assert.Equal(600, gates[^1].AtHalves);
                Assert.True(made.Course.PayingMatches >= 10, $"level {level} seed {seed}: the fever bar cannot fill");
                Assert.All(gates, g => Assert.InRange(g.Touches, 1, 3));
                for (int i = 1; i < gates.Count; i++)
                {
                    // Strictly greater, so two gates may not share a place either.
                    Assert.True(gates[i].AtHalves > gates[i - 1].AtHalves, $"level {level} seed {seed}: gate {i} is not after gate {i - 1}");
                }
            }
        }
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(60, 3)]
    [InlineData(800, 9)]
    public void A_made_level_listed_after_the_designed_ones_validates_and_is_cleared_at_full_skill(int level, int seed)
    {
        // The new template and the changed scenes are written to a copy, which leaves the real
        // content folder as it was.
        using var copy = new ContentCopy(ContentFolder.Find(), "feverboard-made-test-");
        string name = LevelMaker.TemplateName(level);
        copy.WriteText($"templates/{name}.json", LevelMaker.ToJson(LevelMaker.Make(level, seed)));
        // Levels take turns between the two game scenes, so the new entry goes to the end of the
        // list in both.
        foreach (string scene in (string[])["scenes/GameScene1.json", "scenes/GameScene2.json"])
        {
            // Scene files may hold comments and trailing commas, which the parser rejects unless
            // told otherwise.
            System.Text.Json.Nodes.JsonNode node = System.Text.Json.Nodes.JsonNode.Parse(copy.ReadText(scene)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            // The cast picks the Add overload that takes a node, not the generic one.
            LevelValidator.FindLevelList(node)!.Add((System.Text.Json.Nodes.JsonNode)new System.Text.Json.Nodes.JsonObject { ["template"] = name });
            copy.WriteText(scene, node.ToJsonString());
        }

        LevelReport report = LevelValidator.ValidateContent(copy.Root);
        Assert.True(report.Passed, string.Join('\n', report.Problems));
        Assert.Contains(name, report.Levels);

        // The index counts from 0, so 6 is the entry right after the six designed levels, whether
        // the made level's number is 7 or 800.
        using var run = new LevelRun(levelIndex: 6, skill: 1f, seed: 7, copy.Root);
        Assert.True(run.PlayToSuccessView(), $"{name} not cleared: {run.Describe()}");
        Assert.Equal(100, run.WinFever);
        Assert.Equal(9, run.WinBox);
    }

    [Fact]
    public void The_check_passes_a_sound_made_level_and_refuses_one_the_validator_refuses()
    {
        using var check = new MadeLevelCheck(ContentFolder.Find());
        MadeLevelVerdict sound = check.Check(LevelMaker.Make(40, 2));
        Assert.True(sound.Passed, string.Join('\n', sound.Problems));
        Assert.Equal(100, sound.WinFever);
        Assert.Equal(9, sound.WinBox);

        // Two gates of different colours a hair apart: no finger changes colour in time.
        MadeLevel broken = LevelMaker.Make(40, 2);
        // The level is made afresh because the insertion below changes its gate list in place.
        MadeGate first = broken.Course.Gates[0];
        // Two halves are one unit: a first gate at 40 gets a neighbour at 42. Index 1 keeps the
        // list in order, so the spacing is what is wrong and not the sequence.
        broken.Course.Gates.Insert(1, new MadeGate(first.AtHalves + 2, broken.Palette.Posts.First(c => c != first.Color)));
        MadeLevelVerdict refused = check.Check(broken);
        Assert.False(refused.Passed);
        // Looks for the time limit in the message, so a refusal for some other reason does not
        // pass; rewording that message means changing this text too.
        Assert.Contains(refused.Problems, p => p.ToString().Contains("0.4 s", StringComparison.Ordinal));
    }
}
