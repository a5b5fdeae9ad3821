using System.Text.RegularExpressions;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The level validator over the shipped levels and over copies of the content folder with one level broken the
/// way a designer might break it: each copy must be refused with the line that names the file, the object and why.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class LevelValidatorTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("feverboard-levels-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    private static string Shipped => Content ?? ContentFolder.Find();

    [Fact]
    public void The_shipped_levels_pass_and_all_six_are_checked()
    {
        LevelReport report = LevelValidator.ValidateContent(Shipped);
        Assert.True(report.Passed, string.Join('\n', report.Problems));
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5", "Level6"], report.Levels);
    }

    public static TheoryData<string, string, string, string, string> BrokenCopies => new()
    {
        // The gate after the slow hover lifted above the hovering rider.
        { "Level3", "{ \"m_At\": 111, \"m_Height\": 6.5,", "{ \"m_At\": 111, \"m_Height\": 11,", "Course/Gates/Gate05", "the rider floats past it" },
        // A deck over the road on the default layer: the rider lands on something that is not floor.
        { "Level1", "\"name\": \"Level1\",", "\"name\": \"Level1\", \"children\": [ { \"name\": \"Deck\", \"transform\": { \"position\": [0, 0.5, 200], \"scale\": [8, 1, 20] }, \"components\": [ { \"type\": \"BoxCollider\" } ] } ],", "Deck", "is on layer 0, not the floor layer 6" },
        // A glide gate placed last, with nothing after it to fly to.
        { "Level4", "\"m_Name\": \"Finish\" },", "\"m_Name\": \"Finish\" }, { \"m_At\": 330, \"m_Color\": \"eBluePost\", \"m_State\": \"eJump\", \"m_Style\": \"eGroupPost\", \"m_Name\": \"Stray\" },", "Course/Gates/Stray", "leads into a glide but no gate follows it" },
        // The road after the deck's drop raised again: the finish slide, held at the path's height, runs inside it.
        { "Level2", "{ \"m_From\": 150, \"m_To\": 340 }", "{ \"m_From\": 150, \"m_To\": 340, \"m_Height\": 1 }", "Course/Road/Stretch1/Floor", "the finish slide holds the rider at the path's height 0.0 from 300 m on" },
        // The finish gate turned into a plain gate.
        { "Level2", "\"m_State\": \"eFinish\", \"m_Name\": \"Finish\"", "\"m_Name\": \"Finish\"", ".", "no gate leads into the finish" },
        // A yellow gate 3 units after a pink one: a fifth of a second to drag across.
        { "Level1", "{ \"m_At\": 55, \"m_Color\": \"eYellowPost\",", "{ \"m_At\": 33, \"m_Color\": \"eYellowPost\",", "Course/Gates/Gate02", "only 0.20 s after 'Course/Gates/Gate01' to change from ePinkPost to eYellowPost" },
        // A gate in a colour that is not one of the level's three.
        { "Level5", "{ \"m_At\": 75, \"m_Color\": \"eYellowPost\" }", "{ \"m_At\": 75, \"m_Color\": \"eBluePost\" }", "Course/Gates/Gate03", "which the rider cannot carry here" },
        // Two gates fewer: nine lone gates pay 99, one short of the last box.
        { "Level1", "{ \"m_At\": 195, \"m_Color\": \"ePinkPost\" },\n          { \"m_At\": 220, \"m_Color\": \"eYellowPost\" },", "", ".", "the gates pay at most 99 fever points (9 lone gates and 0 groups" },
        // A ground that ends short of the last boxes, which then stand over the sky.
        { "Level1", "\"m_RoadColor\": \"#5B6478\", \"m_GroundColor\": \"#8FD16A\",", "\"m_RoadColor\": \"#5B6478\", \"m_GroundColor\": \"#8FD16A\", \"m_GroundReach\": 80,", "ScoringRow/ScoringBox", "does not reach under box 9" },
        // A box as white as the snow it stands on.
        { "Level4", "{ \"m_Color\": \"#5AA0EE\" }", "{ \"m_Color\": \"#E6F4FF\" }", "ScoringRow/ScoringBox", "box 1 (#E6F4FF) is only 0.0 apart from the ground (#EEF3F7) as the sun lights them, under the 20" },
        // A light blue that the sun brightens to the white of the snow, though it stands apart unlit.
        { "Level4", "{ \"m_Color\": \"#5AA0EE\" }", "{ \"m_Color\": \"#A6D6FF\" }", "ScoringRow/ScoringBox", "box 1 (#A6D6FF) is only 3.9 apart from the ground (#EEF3F7) as the sun lights them" },
        // A road painted in the colour of the level's middle gates.
        { "Level1", "\"m_RoadColor\": \"#5B6478\"", "\"m_RoadColor\": \"#FF5FA8\"", "Course/Gates/Gate01", "the gate's ePinkPost (#FF5FA8) is only 0.0 apart from the road (#FF5FA8)" },
        // A glide that ends on the road: a wrong colour at its last gate knocks the rider into an air hit already on the floor.
        { "Level4", "{ \"m_At\": 155, \"m_Height\": 0.5,", "{ \"m_At\": 155, \"m_Height\": 0,", "Course/Gates/Gate09", "holds the rider on the road at height 0.0 here" },
        // A gate that never gives way: a player holding another colour is knocked back by it for ever.
        { "Level1", "{ \"m_At\": 55, \"m_Color\": \"eYellowPost\", \"m_Touches\": 1 }", "{ \"m_At\": 55, \"m_Color\": \"eYellowPost\", \"m_Touches\": -1 }", "Course/Gates/Gate02", "the gate has no touch limit" },
        // No boxes in the scoring row.
        { "Level1", "/\"m_AllDataInitScoringBox\": \\[[^\\]]*\\]", "\"m_AllDataInitScoringBox\": []", "ScoringRow", "the scoring row has no boxes" },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void A_broken_level_is_refused_with_a_line_naming_its_file_and_object(string level, string find, string replace, string objectPath, string why)
    {
        CopyDirectory(Shipped, _copy);
        string file = Path.Join(_copy, "templates", level + ".json");
        string text = File.ReadAllText(file);
        // A find that starts with '/' is a pattern, for an edit across a list; any other is the text itself.
        var pattern = new Regex(find.StartsWith('/') ? find[1..] : Regex.Escape(find));
        Assert.Single(pattern.Matches(text));
        File.WriteAllText(file, pattern.Replace(text, replace.Replace("$", "$$", StringComparison.Ordinal)));

        // The unsteered ride of the five sound levels shows nothing about the broken one's line.
        LevelReport report = LevelValidator.ValidateContent(_copy, unsteeredRideSeconds: 0f);

        Assert.False(report.Passed);
        string expectedFile = $"templates/{level}.json";
        Assert.True(
            report.Problems.Any(p => p.File == expectedFile && p.ObjectPath == objectPath && p.Message.Contains(why, StringComparison.Ordinal)),
            $"expected '{expectedFile}: {objectPath}: ...{why}...' among:\n{string.Join('\n', report.Problems)}");
    }

    [Fact]
    public void Scenery_brought_onto_the_road_is_refused_for_the_course_and_for_the_gates_it_stands_in()
    {
        CopyDirectory(Shipped, _copy);
        // The park's fence pulled in past the kerb: it now runs along the road on either side of the centre line.
        string theme = Path.Join(_copy, "data", "course", "themes", "Park.json");
        string text = File.ReadAllText(theme);
        const string Fence = "{ \"m_Kind\": \"eFence\", \"m_Spacing\": 12, \"m_Near\": 0.3, \"m_Far\": 0.3,";
        Assert.Contains(Fence, text, StringComparison.Ordinal);
        File.WriteAllText(theme, text.Replace(Fence, "{ \"m_Kind\": \"eFence\", \"m_Spacing\": 12, \"m_Near\": -6, \"m_Far\": -6,", StringComparison.Ordinal));

        LevelReport report = LevelValidator.ValidateContent(_copy);

        List<LevelProblem> level1 = [.. report.Problems.Where(p => p.File == "templates/Level1.json")];
        Assert.Contains(level1, p => p.ObjectPath == "Course" && p.Message.Contains("puts a fence on the road", StringComparison.Ordinal));
        Assert.Contains(level1, p => p.ObjectPath == "Course/Gates/Gate01" && p.Message.Contains("a fence of the scenery stands inside the gate's opening", StringComparison.Ordinal));
        // The other levels have places of their own and pass.
        Assert.All(report.Problems, p => Assert.Equal("templates/Level1.json", p.File));
    }

    [Fact]
    public void A_level_that_a_player_who_never_drags_cannot_finish_in_time_is_refused_with_where_the_ride_stood()
    {
        // Stage 1 takes that player about 70 s of play: a budget of 20 stands for a level that traps.
        LevelReport report = LevelValidator.ValidateContent(Shipped, unsteeredRideSeconds: 20f);

        Assert.Equal(6, report.Problems.Count);
        LevelProblem first = report.Problems[0];
        Assert.Equal(("templates/Level1.json", "."), (first.File, first.ObjectPath));
        Assert.Matches(@"^a player who never drags .* within 20 s of play: it stands in state ePlay, the rider in e\w+ at z \d+", first.Message);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_is_one_line_naming_it_with_its_line_and_json_path()
    {
        CopyDirectory(Shipped, _copy);
        string file = Path.Join(_copy, "templates", "Level4.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"m_At\": 30,", "\"m_Att\": 30,", StringComparison.Ordinal));

        LevelReport report = LevelValidator.ValidateContent(_copy);

        LevelProblem problem = Assert.Single(report.Problems);
        Assert.Equal(("templates/Level4.json", "."), (problem.File, problem.ObjectPath));
        Assert.Matches(@"^line \d+ at \$\.overrides\[\d+\]\.fields\.m_Gates\[0\]\.m_Att: ", problem.Message);
    }

    // A malformed file stops only the levels that use it: the others are still checked, and the file is one line,
    // named relative to the content folder however the folder was given.
    [Theory]
    [InlineData("templates/Level3.json", false, new[] { "Level1", "Level2", "Level4", "Level5", "Level6" })]
    [InlineData("templates/Level3.json", true, new[] { "Level1", "Level2", "Level4", "Level5", "Level6" })]
    [InlineData("templates/Gate.json", false, new string[0])]
    public void A_malformed_file_is_reported_once_and_the_levels_that_do_not_use_it_are_still_checked(string broken, bool relativeRoot, string[] checkedLevels)
    {
        CopyDirectory(Shipped, _copy);
        File.WriteAllText(Path.Join(_copy, broken), "{ broken");

        LevelReport report = LevelValidator.ValidateContent(relativeRoot ? Path.GetRelativePath(Environment.CurrentDirectory, _copy) : _copy);

        Assert.Equal(checkedLevels, report.Levels);
        LevelProblem problem = Assert.Single(report.Problems);
        Assert.Equal((broken, "."), (problem.File, problem.ObjectPath));
        Assert.StartsWith("line 1 at $: the JSON is broken", problem.Message, StringComparison.Ordinal);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(path, Path.Join(to, Path.GetRelativePath(from, path)), overwrite: true);
        }
    }

    private const string? Content = null;
}
