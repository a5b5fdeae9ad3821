using FeverBoard.Game.Core;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// Content that every file of passes its own reading, and that the game still cannot go on from: each copy of the
/// shipped content with one such change must be refused at start (and by validate) naming the file that misses it.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SceneNeedsTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("feverboard-needs-").FullName;

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    public static TheoryData<string, string, string, string, string, string?> Unplayable => new()
    {
        // The game stayed in the boot scene for ever.
        { "scenes/Boot.json", "/(?s)\\{.*\\}", """{ "objects": [] }""", "$.objects", "holds no active, enabled CBootScene, so the game would stay in it for ever", null },
        { "scenes/Boot.json", "{ \"type\": \"CBootScene\",", "{ \"type\": \"CBootScene\", \"enabled\": false,", "$.objects", "holds no active, enabled CBootScene", null },
        // Every spectator threw at the win.
        { "scenes/GameScene1.json", "/\"m_AllFX\": \\[[^\\]]*\\],", "", "$.objects[0].components[1].fields", "CGGameSceneData.m_AllFX of the game scene 'GameScene1' holds 0 entries; it needs 4", null },
        { "scenes/GameScene2.json", "/\"m_AllOtherObj\": \\[[^\\]]*\\],", "\"m_AllOtherObj\": [],", "$.objects[0].components[1].fields.m_AllOtherObj", "holds 0 entries; it needs 1", null },
        // A world with no course.
        { "templates/Level1.json", "/(?s)\\{.*\\}", """{ "name": "Level1" }""", "$", "the level 'Level1' holds no active, enabled CGameManager", null },
        { "templates/Level3.json", "/, \"m_State\": \"eFinish\"", "", "$", "has no gate into the finish", null },
        // The result screen without its components: no Next button for the win to lead on through.
        { "templates/ResultScreen.json", "/(?s)\"components\": \\[.*?\\],\n  \"children\"", "\"children\"", "$", "the level 'Level1' holds no active ResultUI with its m_NextButton", "templates/Level1.json" },
        // The second game scene, which the first loads after a win.
        { "build.json", "/\\s*\\{ \"name\": \"GameScene2\"[^}]*\\},", "", "$.scenes", "the game needs the boot scene and 2 game scenes", null },
        // The scoring box the level spawns, holding a level that spawns boxes.
        { "templates/ScoringBox.json", "\"children\": [", "\"children\": [ { \"template\": \"Level1\" },", "$.children[0].template", "closes a loop of templates ('Level1' -> 'ScoringBox' -> 'Level1')", null },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Content_the_game_cannot_go_on_from_is_refused_at_start_and_by_validate_naming_the_file(string file, string find, string replace, string path, string why, string? named)
    {
        Edit(file, find, replace);
        named ??= file;

        SceneFileException e = Assert.Throws<SceneFileException>(StartCheck);

        Assert.Equal((Path.Join(_copy, named).Replace('\\', '/'), path), (e.File, e.JsonPath));
        Assert.Contains(why, e.Problem, StringComparison.Ordinal);
        LevelReport report = LevelValidator.ValidateContent(_copy);
        Assert.True(report.Problems.Any(p => p.File == named), $"validate must name {named}:\n{string.Join('\n', report.Problems)}");
    }

    [Fact]
    public void The_shipped_content_meets_every_need()
    {
        ContentFolder.CopyTo(_copy);
        StartCheck();
    }

    private void StartCheck()
    {
        using var host = new HeadlessHost();
        SceneFileLoader.Attach(host.Engine, _copy, GameTypes.Registry()).CheckAll();
    }

    private void Edit(string file, string find, string replace)
    {
        ContentFolder.CopyTo(_copy);
        string full = Path.Join(_copy, file);
        string text = File.ReadAllText(full);
        // A find that starts with '/' is a pattern; any other is the text itself.
        var pattern = new System.Text.RegularExpressions.Regex(find.StartsWith('/') ? find[1..] : System.Text.RegularExpressions.Regex.Escape(find));
        Assert.True(pattern.IsMatch(text), $"{find} in {file}");
        File.WriteAllText(full, pattern.Replace(text, replace.Replace("$", "$$", StringComparison.Ordinal), 1));
    }
}
