/*
 * Copies the content folder into a temporary directory, empties the post colour table of one scene
 * file there, and starts the game on that scene in a headless host. After three frames the test
 * reads the engine's failure count and first failure text, which must name the component, the
 * method and the empty table.
 */
using System.Text.RegularExpressions;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Core;

/// <summary>A game scene whose designer data lacks what a component needs at creation: the failure says what is missing.</summary>
[Collection(ClassWideRecords.Name)]
public sealed partial class SetupFailureContentTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("feverboard-setup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_scene_without_its_post_colours_names_the_HUD_and_the_empty_table()
    {
        string content = Path.Join(_folder, "content");
        UI.ContentFolder.CopyTo(content);
        string scene = Path.Join(content, "scenes", "GameScene1.json");
        string text = File.ReadAllText(scene);
        // Replace returns its input unchanged when nothing matches, so without this check a
        // renamed key would leave the scene intact.
        Assert.Matches(PostColours(), text);
        File.WriteAllText(scene, PostColours().Replace(text, "\"m_AllPostColor\": []"));
        using var host = new HeadlessHost(seed: 3);
        using var launch = new GameLaunch(host.Engine) { ContentDirectory = content, DataDirectory = Path.Join(_folder, "data"), Scene = "1" };

        launch.Start();
        host.Run(3);

        Assert.True(host.Engine.SetupFailures > 0);
        Assert.Matches(@"^Setting up CGameSceneWindow on '.*' failed in OnCreate: InvalidOperationException in CGGameSceneData\.PostColorToColor", host.Engine.FirstSetupFailure);
        Assert.Contains("m_AllPostColor of this scene holds 0 colours", host.Engine.FirstSetupFailure, StringComparison.Ordinal);
    }

    /// <summary>
    /// The match ends at the first closing bracket, so the table's entries must not contain
    /// brackets themselves; line breaks inside it are matched.
    /// </summary>
    [GeneratedRegex("\"m_AllPostColor\": \\[[^\\]]*\\]")]
    private static partial Regex PostColours();
}
