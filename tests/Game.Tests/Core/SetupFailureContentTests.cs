/*
 * Shows that a scene with an emptied colour table produces a setup failure which names the
 * component, the method and the table. The test copies the content folder into a temporary one,
 * empties the table in the copied scene file, and loads that scene on a headless host. The engine
 * records setup failures instead of throwing them out of the load, so the test reads the count and
 * the first message after a few frames.
 */
using System.Text.RegularExpressions;
using FeverBoard.Game.Core;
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
        CopyDirectory(UI.ContentFolder.Find(), content);
        string scene = Path.Join(content, "scenes", "GameScene1.json");
        string text = File.ReadAllText(scene);
        // Replace returns its input unchanged when nothing matches, so this check tells a changed
        // file layout apart from a missing failure report.
        Assert.Matches(PostColours(), text);
        File.WriteAllText(scene, PostColours().Replace(text, "\"m_AllPostColor\": []"));
        CSaveManager.m_status = new Status();
        using var host = new HeadlessHost(seed: 3);
        GameServices.Install(host.Engine, Path.Join(_folder, "data"));
        SceneFileLoader.Attach(host.Engine, content, GameTypes.Registry());

        host.Engine.LoadSceneNow(1);
        host.Run(3);

        Assert.True(host.Engine.SetupFailures > 0);
        Assert.Matches(@"^Setting up CGameSceneWindow on '.*' failed in OnCreate: InvalidOperationException in CGGameSceneData\.PostColorToColor", host.Engine.FirstSetupFailure);
        Assert.Contains("m_AllPostColor of this scene holds 0 colours", host.Engine.FirstSetupFailure, StringComparison.Ordinal);
    }

    /// <summary>
    /// Matches up to the first closing bracket, across line breaks too, so the table must hold no
    /// nested arrays.
    /// </summary>
    [GeneratedRegex("\"m_AllPostColor\": \\[[^\\]]*\\]")]
    private static partial Regex PostColours();

    private static void CopyDirectory(string from, string to)
    {
        // Folders come before files because File.Copy doesn't create a missing target folder.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Join(to, Path.GetRelativePath(from, file)));
        }
    }
}
