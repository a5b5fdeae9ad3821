/*
 * Feeds the loader content made to break it and checks that each refusal is short and points at
 * the right place. Tests write the offending files into a ContentFixture, start the reading with
 * Loader.CheckAll or by loading scene "t", and inspect the File, Line, JsonPath and Problem of the
 * SceneFileException. Several pair the refusal with a close neighbour that must load, so a limit
 * that is too strict fails as well as one that is too loose.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Tests.Storage;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>
/// Content that would hang, exhaust or quietly break the loader: files that are not files, lists past their limits,
/// loops of templates, paths too deep to print, a template named like an asset.
/// </summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// These words are also the keys Place switches on. "an oversized file" has no case of its own
    /// and takes the default branch, so a new entry needs its own case there or it would be tested
    /// as an oversized file.
    /// </summary>
    public static TheoryData<string> NotFiles => ["a named pipe", "a link to /dev/zero", "a folder", "a link to nowhere", "an empty file", "an oversized file"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    [UnsupportedOSPlatform("windows")]
    public void A_content_file_that_is_not_a_bounded_regular_file_is_refused_unopened_naming_it(string what)
    {
        // Windows has no mkfifo or /dev/zero, so there the case returns early and checks nothing.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var content = new ContentFixture();
        content.Write("scenes/t.json", """{ "objects": [ { "template": "T" } ] }""");
        string path = Path.Join(content.Root, "templates", "T.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Place(what, path);

        // A pipe read would block here for ever, and /dev/zero would fill memory.
        SceneFileException e = Assert.Throws<SceneFileException>(content.Loader.CheckAll);

        // True with the message as its second argument, rather than Equal, makes a failure print
        // what the loader said. The loader reports paths with forward slashes, hence the Replace.
        Assert.True(e.File == path.Replace('\\', '/'), e.Message);
        Assert.True(e.Message.Contains("cannot be read: it ", StringComparison.Ordinal), e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The fingerprint a watch and a recording take of the folder must not hang on it either.
        Assert.NotEmpty(ContentIdentity.Of(content.Root));
    }

    /// <summary>
    /// Puts the described entry at the path. The parent folder must exist and the path itself must
    /// be free, since mkfifo and CreateSymbolicLink both fail where something already stands.
    /// </summary>
    internal static void Place(string what, string path)
    {
        switch (what)
        {
            case "a named pipe":
                using (Process mkfifo = Process.Start("mkfifo", [path]))
                {
                    // The pipe must exist before the caller goes on to read the folder.
                    mkfifo.WaitForExit();
                }
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to nowhere":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            default:
                using (var big = new FileStream(path, FileMode.Create))
                {
                    // Setting the length gives the size without writing any content; one byte over
                    // the limit is the smallest size to refuse.
                    big.SetLength(ContentFiles.MaxFileBytes + 1);
                }
                break;
        }
    }

    /// <summary>
    /// The counts sit just past the limits: 65 components and 1,001 children, where 64 and 1,000
    /// load in the next test, and four numbers for Few, whose MaxItems is 3. The expected path
    /// names the list itself, not the surplus entry. In these strings the doubled braces
    /// interpolate and single braces are JSON.
    /// </summary>
    public static TheoryData<string, string, string> PastLimits => new()
    {
        { "components", $$"""{ "objects": [ { "components": [ {{Repeat("""{ "type": "Marker" }""", 65)}} ] } ] }""", "$.objects[0].components" },
        { "children", $$"""{ "objects": [ { "children": [ {{Repeat("{}", 1_001)}} ] } ] }""", "$.objects[0].children" },
        { "objects", $$"""{ "objects": [ {{Repeat("{}", 20_001)}} ] }""", "$.objects" },
        { "a list field", """{ "objects": [ { "components": [ { "type": "Probe", "fields": { "Few": [1, 2, 3, 4] } } ] } ] }""", "$.objects[0].components[0].fields.Few" },
    };

    [Theory]
    [MemberData(nameof(PastLimits))]
    public void A_list_past_its_limit_is_refused_in_one_sentence_at_the_list(string what, string scene, string path)
    {
        using var content = new ContentFixture();
        content.Write("scenes/t.json", scene);

        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("t"));

        Assert.True(e.JsonPath == path, $"{what}: {e.Message}");
        // Either wording will do and the number is left open, so a changed limit is followed up in
        // the row counts and not here.
        Assert.Matches(@"(more than the \d+|entries, more than the \d+ it may)", e.Problem);
    }

    [Fact]
    public void Lists_at_their_limits_load()
    {
        using var content = new ContentFixture();
        content.Write("scenes/t.json", $$"""
            { "objects": [
              { "name": "full", "components": [ {{Repeat("""{ "type": "Marker" }""", 64)}} ], "children": [ {{Repeat("{}", 1_000)}} ] },
              { "name": "few", "components": [ { "type": "Probe", "fields": { "Few": [1, 2, 3] } } ] },
            ] }
            """);

        content.Engine.LoadSceneNow("t");

        Assert.Equal(64, content.RootObject("full").Components.Count(c => c is Marker));
        Assert.Equal(1_000, content.RootObject("full").Transform.ChildCount);
    }

    [Fact]
    public void A_loop_of_templates_through_a_reference_is_refused_at_the_link_that_closes_it()
    {
        // A spawns B (a reference a component holds); B contains an instance of A: making either makes the other.
        using var content = new ContentFixture(new Dictionary<string, string>
        {
            ["templates/A.json"] = """{ "components": [ { "type": "Probe", "fields": { "Prefab": { "template": "B" } } } ] }""",
            ["templates/B.json"] = """
                {
                  "children": [ { "template": "A" } ],
                }
                """,
            // Only a copy of itself: may make copies when asked, not a loop.
            ["templates/Self.json"] = """{ "components": [ { "type": "Probe", "fields": { "Prefab": { "template": "Self" } } } ] }""",
        });

        SceneFileException e = Assert.Throws<SceneFileException>(content.Loader.CheckAll);

        Assert.Equal((Path.Join(content.Root, "templates/B.json").Replace('\\', '/'), 2, "$.children[0].template"), (e.File, e.Line, e.JsonPath));
        Assert.Contains("closes a loop of templates ('A' -> 'B' -> 'A')", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_closed_only_by_what_a_template_spawns_from_elsewhere_is_found_through_the_spawns_given()
    {
        using var content = new ContentFixture(new Dictionary<string, string>
        {
            ["templates/Level.json"] = """{ "components": [ { "type": "Marker" } ] }""",
            ["templates/Box.json"] = """{ "children": [ { "template": "Level" } ] }""",
        });
        // The files alone give one link, Box -> Level, and nothing leads back to Box, so both
        // calls find nothing wrong.
        content.Loader.CheckAll();
        Assert.Null(content.Loader.FindTemplateLoop());

        // The level makes boxes from a table of its scene, which no link of its own file shows.
        IReadOnlyList<TemplateLink>? loop = content.Loader.FindTemplateLoop(name =>
            name == "Level" ? [new TemplateLink("Level", "Box", "scenes/s.json", 1, "$.table")] : []);

        Assert.NotNull(loop);
        // A loop can be listed from either of its links, so they are sorted before the comparison.
        Assert.Equal(["Box -> Level", "Level -> Box"], loop.Select(l => $"{l.From} -> {l.To}").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_refusal_deep_in_nested_children_keeps_the_file_line_and_both_ends_of_its_path_in_a_bounded_line()
    {
        using var content = new ContentFixture();
        // Sixty nested lists wrap an object with a bad layer. Each level adds ".children[0]" to
        // the path, 12 characters, so 60 levels make 720, which clears the 600 asserted below.
        string nested = string.Concat(Enumerable.Repeat("""{ "children": [""", 60)) + """{ "layer": 99 }""" + string.Concat(Enumerable.Repeat("] }", 60));
        content.Write("scenes/t.json", $$"""{ "objects": [ {{nested}} ] }""");

        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("t"));

        Assert.True(e.JsonPath.Length > 600, "the fixture must nest deeper than a message may show");
        // The temp folder's name differs between machines, so the length of the file path is
        // allowed on top. All the rest, including the shortened JSON path, has to fit in 400
        // characters.
        Assert.InRange(e.Message.Length, 1, 400 + e.File.Length);
        Assert.StartsWith($"{e.File} line 1 at $.objects[0].children[0]", e.Message, StringComparison.Ordinal);
        Assert.Contains("...", e.Message, StringComparison.Ordinal);
        Assert.Contains("children[0].layer: a layer", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_named_like_an_asset_does_not_hide_the_asset_from_files_read_later()
    {
        // As the Rider template and the Rider controller: the template is read at the start check, and the scene
        // that places it is read afresh at every load.
        using var content = new ContentFixture(new Dictionary<string, string>
        {
            ["templates/Cube.json"] = """{ "components": [ { "type": "Probe", "fields": { "Mesh": { "asset": "Cube" } } } ] }""",
            ["scenes/t.json"] = """{ "objects": [ { "template": "Cube" } ] }""",
        });
        Mesh cube = Primitives.Box();
        // Registered before the check, because CheckAll reads the template whose Mesh field names
        // this asset.
        content.Engine.Assets.Register("Cube", cube);
        content.Loader.CheckAll();

        content.Engine.LoadSceneNow("t");
        content.Engine.LoadSceneNow("t");

        // Neither the scene entry nor the template gives a name, so the instance is found under
        // the template's own, "Cube".
        Assert.Same(cube, content.RootObject("Cube").GetComponent<Probe>()!.Mesh);
        Assert.Same(cube, content.Engine.Assets.Get<Mesh>("Cube"));
    }

    /// <summary>
    /// Two rules are at work. Numbers outside -10000 to 10000 are refused outright. Within that
    /// range, a negative size is refused on an axis whose anchors meet: -3000 fails with the
    /// default anchors, and with anchorMax [1, 0] the width of -40 passes but the height of -1
    /// fails, as both vertical anchors are 0. With anchorMax [1, 1] the anchors are apart on both
    /// axes and [-40, -40] loads.
    /// </summary>
    [Theory]
    [InlineData(""" "sizeDelta": [860, -1e9] """, "must lie between -10000 and 10000")]
    [InlineData(""" "sizeDelta": [860, 3.4e38] """, "must lie between -10000 and 10000")]
    [InlineData(""" "anchoredPosition": [0, -20000] """, "must lie between -10000 and 10000")]
    [InlineData(""" "sizeDelta": [860, -3000] """, "a widget's size cannot be negative where its anchors meet")]
    [InlineData(""" "anchorMin": [0, 0], "anchorMax": [1, 0], "sizeDelta": [-40, -1] """, "a widget's size cannot be negative where its anchors meet")]
    [InlineData(""" "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40] """, null)]
    [InlineData(""" "anchoredPosition": [0, -2400], "sizeDelta": [860, 1000] """, null)]
    public void A_widget_placed_or_sized_where_it_cannot_be_pressed_is_refused_at_its_field(string fields, string? problem)
    {
        // A result screen's card so placed kept its button out of every touch, and the game on that screen for ever.
        using var content = new ContentFixture();
        content.Write("scenes/t.json", $$"""{ "objects": [ { "name": "card", "components": [ { "type": "RectTransform", "fields": { {{fields}} } } ] } ] }""");

        if (problem is null)
        {
            content.Engine.LoadSceneNow("t");
            Assert.NotNull(content.RootObject("card").GetComponent<Platform.UI.RectTransform>());
            return;
        }
        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("t"));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // Only the start is compared, since the path goes on to the field at fault, which differs
        // by row.
        Assert.StartsWith("$.objects[0].components[0].fields", e.JsonPath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Board", null)]
    [InlineData("Gone", "the controller 'Card' of the Animator on 'Card' animates 'Gone', which is not below it")]
    public void A_clip_that_animates_an_object_its_animator_lacks_is_refused_at_the_template(string path, string? problem)
    {
        using var content = new ContentFixture(new Dictionary<string, string>
        {
            ["data/animation/Card.controller.json"] = $$"""
                { "states": [ { "name": "Show", "clip": "Pop" } ],
                  "clips": [ { "name": "Pop", "length": 1, "tracks": [ { "path": "{{path}}", "property": "LocalScale", "keys": [ { "time": 0, "value": [0, 0, 1] } ] } ] } ] }
                """,
            ["templates/Card.json"] = """{ "components": [ { "type": "Animator", "fields": { "controller": { "asset": "Card" } } } ], "children": [ { "name": "Board" } ] }""",
        });
        // The template names the controller 'Card', so the animation assets are registered before
        // the check looks at it.
        content.Loader.RegisterAnimationAssets();

        if (problem is null)
        {
            content.Loader.CheckAll();
            return;
        }
        SceneFileException e = Assert.Throws<SceneFileException>(content.Loader.CheckAll);
        // The error names the template and not the controller file, because the template is what
        // decides which objects lie below the Animator: 'Board' is a child there and 'Gone' is
        // not.
        Assert.Equal((Path.Join(content.Root, "templates/Card.json").Replace('\\', '/'), problem), (e.File, e.Problem));
    }

    /// <summary>
    /// Puts the commas between the items only, so three times "{}" gives "{}, {}, {}", ready to
    /// stand inside brackets.
    /// </summary>
    private static string Repeat(string item, int times) => string.Join(", ", Enumerable.Repeat(item, times));
}
