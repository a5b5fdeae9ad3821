/*
 * Checks the loader's CheckAll against content that has one extra file written into it. Each test
 * writes its files first, loads scene "s" and then runs CheckAll, so whatever the check reports or
 * changes can be told apart from the load before it.
 */
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>The check at start: a broken file that only a later scene needs must stop the start, not the game mid-way.</summary>
public sealed class StartCheckTests
{
    [Theory]
    [InlineData("scenes/t.json", """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""", "scenes/t.json", "$.objects[0].components[0].type")]
    [InlineData("templates/Unused.json", """{ "children": [ { "layer": 99 } ] }""", "templates/Unused.json", "$.children[0].layer")]
    [InlineData("data/course/Odd.json", """{ "type": "Tuning", "fields": { "Gravty": 1 } }""", "data/course/Odd.json", "$.fields.Gravty")]
    public void A_malformed_file_no_start_scene_uses_yet_is_refused_at_start(string file, string text, string named, string path)
    {
        using var content = new ContentFixture();
        content.Write(file, text);
        // This load stands outside Assert.Throws: if "s" touched the bad file, the test would fail
        // here rather than pass on the wrong exception.
        content.Engine.LoadSceneNow("s");

        SceneFileException e = Assert.Throws<SceneFileException>(content.Loader.CheckAll);

        // Path.Join gives backslashes on Windows, while the exception must name the file with
        // forward slashes.
        Assert.Equal((Path.Join(content.Root, named).Replace('\\', '/'), path), (e.File, e.JsonPath));
    }

    [Fact]
    public void Checking_makes_nothing_live_and_leaves_the_loaded_scene_alone()
    {
        using var content = new ContentFixture();
        content.Write("scenes/t.json", """{ "objects": [ { "name": "later", "components": [ { "type": "Marker" } ] } ] }""");
        content.Write("templates/T.json", """{ "components": [ { "type": "Marker" } ] }""");
        content.Engine.LoadSceneNow("s");

        content.Loader.CheckAll();

        // Component matches components of whatever type, and includeInactive also counts one that
        // was made but left asleep.
        Assert.Empty(content.Engine.FindObjectsOfType<Component>(includeInactive: true));
        Assert.Equal("s", content.Engine.ActiveScene.Name);
    }
}
