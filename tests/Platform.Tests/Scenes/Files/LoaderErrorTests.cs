/*
 * Feeds malformed scene, template, data asset and build list files to the scene loader and checks
 * the SceneFileException that comes back. A test writes its JSON through a ContentFixture, starts
 * the load and then examines the exception: its file, line, JSON path and a telling part of its
 * message, as far as the test concerns them. The rows of Cases drive the main theory, which also
 * creates an object beforehand and checks that the failed load left it alone. Separate tests cover
 * the build list, values too long to quote in full, and a load that is only requested and so fails
 * later, during a frame.
 */
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes.Files;

/// <summary>Malformed content: each error names the file, the line and the JSON path, and nothing is loaded.</summary>
public sealed class LoaderErrorTests
{
    private const string Head = "{ \"objects\": [\n";

    /// <summary>
    /// Scene s (after <see cref="Head"/>, so its text starts on line 2), an optional extra file, and where the error
    /// must point: file, line, JSON path and a fragment of the problem.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int, string, string> Cases => new()
    {
        {
            "broken JSON",
            "  { \"name\": \"a\",\n  { ]\n", "", "",
            "scenes/s.json", 3, "$.objects[0]", "JSON is broken"
        },
        {
            "key given twice",
            "  { \"name\": \"a\",\n    \"name\": \"b\" } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].name", "appears twice"
        },
        {
            "unknown key of an object",
            "  { \"nmae\": \"a\" } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].nmae", "'nmae' is not a key"
        },
        {
            "unknown component type",
            "  { \"name\": \"a\", \"components\": [\n    { \"type\": \"Nope\" } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].type", "no registered type is called 'Nope'"
        },
        {
            "type that is not a component",
            "  { \"components\": [ { \"type\": \"Tuning\" } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].type", "not a component"
        },
        {
            "unknown field",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": {\n      \"Nope\": 1 } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.Nope", "no designer field 'Nope'"
        },
        {
            "field without the attribute",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Hidden\": 1 } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Hidden", "no designer field 'Hidden'"
        },
        {
            "string for a number",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": {\n\n      \"Count\": \"three\" } } ] } ] }", "", "",
            "scenes/s.json", 4, "$.objects[0].components[0].fields.Count", "must be a number"
        },
        {
            "fraction for an int",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Count\": 1.5 } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Count", "whole number"
        },
        {
            "number out of a byte's range",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Small\": 300 } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Small", "between 0 and 255"
        },
        {
            "unknown enum name",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Mood\": \"Angry\" } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Mood", "one of Calm, Wild"
        },
        {
            "enum by number",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Mood\": \"1\" } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Mood", "one of Calm, Wild"
        },
        {
            "vector of two numbers for three",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Offset\": [1, 2] } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Offset", "array of 3 numbers"
        },
        {
            "bad colour",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tint\": \"#12345\" } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Tint", "#RRGGBB"
        },
        {
            "wrong element in a list",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Numbers\": [1,\n 2, true] } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.Numbers[2]", "must be a number"
        },
        {
            "unknown field of a nested class",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Leg\": { \"Lenght\": 1 } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Leg.Lenght", "Leg has no designer field 'Lenght'"
        },
        {
            "dangling object path",
            "  { \"name\": \"a\" },\n  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Other\": \"a/b\" } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[1].components[0].fields.Other", "no object is at that path"
        },
        {
            "path to an object without the component",
            "  { \"name\": \"a\" },\n  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Partner\": \"a\" } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[1].components[0].fields.Partner", "'a', which has no Probe"
        },
        {
            "component of a type the field cannot hold",
            "  { \"name\": \"a\", \"components\": [ { \"type\": \"Marker\" } ] },\n  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Partner\": { \"path\": \"a\", \"component\": \"Marker\" } } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[1].components[0].fields.Partner.component", "needs a Probe"
        },
        {
            "missing template instance",
            "  { \"template\": \"Nope\" } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].template", "no template 'Nope' (" + "{root}/templates/Nope.json does not exist)"
        },
        {
            "missing template reference",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Prefab\": { \"template\": \"Nope\" } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Prefab.template", "no template 'Nope'"
        },
        {
            "missing data asset",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"Nope\" } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Tuning.asset", "no data asset 'Nope'"
        },
        {
            "template path leaving the content folder",
            "  { \"template\": \"../../outside\" } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].template", "leaves the content folder"
        },
        {
            "absolute asset path",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"/etc/passwd\" } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Tuning.asset", "name '/etc/passwd' must be relative to the content folder"
        },
        {
            "broken template file",
            "  { \"template\": \"T\" } ] }", "templates/T.json", "{ \"name\": \"T\",\n  \"children\": [ { \"name\": } ] }",
            "templates/T.json", 2, "$.children[0]", "JSON is broken"
        },
        {
            "unknown component inside a template",
            "  { \"template\": \"T\" } ] }", "templates/T.json", "{\n  \"components\": [ { \"type\": \"Nope\" } ] }",
            "templates/T.json", 2, "$.components[0].type", "'Nope'"
        },
        {
            "template that contains itself",
            "  { \"template\": \"T\" } ] }", "templates/T.json", "{ \"children\": [\n  { \"template\": \"T\" } ] }",
            "templates/T.json", 2, "$.children[0].template", "instance of itself"
        },
        {
            "override path outside the instance",
            "  { \"template\": \"T\", \"overrides\": [\n    { \"path\": \"Nope\", \"component\": \"Probe\", \"fields\": {} } ] } ] }", "templates/T.json", "{ }",
            "scenes/s.json", 3, "$.objects[0].overrides[0].path", "no object at 'Nope'"
        },
        {
            "override of a component the object lacks",
            "  { \"template\": \"T\", \"overrides\": [\n    { \"component\": \"Marker\", \"fields\": { \"Id\": 1 } } ] } ] }", "templates/T.json", "{ \"components\": [ { \"type\": \"Probe\" } ] }",
            "scenes/s.json", 3, "$.objects[0].overrides[0].component", "has no Marker"
        },
        {
            "override of an unknown field",
            "  { \"template\": \"T\", \"overrides\": [\n    { \"component\": \"Probe\", \"fields\": {\n \"Nope\": 1 } } ] } ] }", "templates/T.json", "{ \"components\": [ { \"type\": \"Probe\" } ] }",
            "scenes/s.json", 4, "$.objects[0].overrides[0].fields.Nope", "no designer field 'Nope'"
        },
        {
            "overrides on a plain object",
            "  { \"overrides\": [] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].overrides", "only template instances"
        },
        {
            "layer out of range",
            "  { \"layer\": 32 } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].layer", "between 0 and 31"
        },
        {
            "event binding to a missing method",
            "  { \"name\": \"m\", \"components\": [ { \"type\": \"Probe\", \"fields\": { \"OnHit\":\n    { \"target\": \"m\", \"component\": \"Probe\", \"method\": \"Hti\" } } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.OnHit.method", "no public method Hti()"
        },
        {
            "event binding with an argument of the wrong type",
            "  { \"name\": \"m\", \"components\": [ { \"type\": \"Probe\", \"fields\": { \"OnHit\":\n    { \"target\": \"m\", \"component\": \"Probe\", \"method\": \"HitBy\", \"argument\": \"x\" } } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.OnHit.method", "no public method HitBy(String)"
        },
        {
            "event binding to a method returning a value",
            "  { \"name\": \"m\", \"components\": [ { \"type\": \"Probe\", \"fields\": { \"OnHit\":\n    { \"target\": \"m\", \"component\": \"Probe\", \"method\": \"Answer\" } } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.OnHit.method", "returns a value"
        },
        {
            "event binding to a dangling target",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Events\": [\n    { \"target\": \"gone\", \"component\": \"Probe\", \"method\": \"Hit\" } ] } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.Events[0].target", "no object is at that path"
        },
        {
            "data asset of an unknown field",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"Tu\" } } } ] } ] }", "data/Tu.json", "{ \"type\": \"Tuning\",\n  \"fields\": { \"Gravty\": 1 } }",
            "data/Tu.json", 2, "$.fields.Gravty", "no designer field 'Gravty'"
        },
        {
            "data asset referring to an object path",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"Tu\" } } } ] } ] }", "data/Tu.json", "{ \"type\": \"Tuning\",\n  \"fields\": { \"Template\": \"a\" } }",
            "data/Tu.json", 2, "$.fields.Template", "cannot refer to objects by path"
        },
        {
            "lone surrogate escape in a string",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Label\": \"a\\uD800\" } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Label", "lone surrogate escape or bytes that are not UTF-8"
        },
        {
            "lone surrogate escape in a key",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": {\n \"\\uDC00\": 1 } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields", "lone surrogate escape"
        },
        {
            "NUL in a template name",
            "  { \"template\": \"T\\u0000x\" } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].template", "the name 'T\\u0000x' holds a control character"
        },
        {
            "NUL in an asset name",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"\\u0000\" } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Tuning.asset", "holds a control character"
        },
        {
            "number too large for a float in a position",
            "  { \"transform\": { \"position\": [0,\n 1e39, 0] } } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].transform.position[1]", "to fit a float, not '1e39'"
        },
        {
            "infinite number in a scale",
            "  { \"transform\": { \"scale\": { \"x\": 1, \"y\": 1e309, \"z\": 1 } } } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].transform.scale.y", "must be a finite number, not '1e309'"
        },
        {
            "infinite double field",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Exact\": -1e400 } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Exact", "finite number"
        },
        {
            "colour channel too large for a float",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tint\": [1, 0, 1e39] } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Tint[2]", "to fit a float"
        },
        {
            "vector object without a component",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Offset\": { \"x\": 1, \"y\": 2 } } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Offset", "needs 'z'"
        },
        {
            "negative primitive size",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Mesh\": { \"asset\": \"M\" } } } ] } ] }", "data/M.json", "{ \"type\": \"Mesh\", \"fields\": { \"primitive\": {\n \"shape\": \"RoundedBox\", \"size\": [1, -2, 1] } } }",
            "data/M.json", 2, "$.fields.primitive.size", "size cannot be negative"
        },
        {
            "primitive with more segments than a mesh can hold",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Mesh\": { \"asset\": \"M\" } } } ] } ] }", "data/M.json", "{ \"type\": \"Mesh\", \"fields\": { \"primitive\": { \"shape\": \"Sphere\",\n \"segments\": 1000000000 } } }",
            "data/M.json", 2, "$.fields.primitive.segments", "between 0 and 256"
        },
        {
            "null for a text the code never expects to be null",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Label\": null } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Label", "Probe.Label cannot be null"
        },
        {
            "null for a list the code never expects to be null",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Numbers\": null } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Numbers", "cannot be null"
        },
        {
            "null item in a list of non-null items",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Words\": [\"a\",\n null] } } ] } ] }", "", "",
            "scenes/s.json", 3, "$.objects[0].components[0].fields.Words[1]", "Probe.Words[1] cannot be null"
        },
        {
            "number outside the bounds its field declares",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Bounded\": [1, 0, 1] } } ] } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].components[0].fields.Bounded", "Probe.Bounded must lie between 0.5 and 10, not 0"
        },
        {
            "position far beyond any course",
            "  { \"transform\": { \"position\": [0, 0, 1e30] } } ] }", "", "",
            "scenes/s.json", 2, "$.objects[0].transform.position", "must lie within -1000000 and 1000000"
        },
        {
            "data asset of a component type",
            "  { \"components\": [ { \"type\": \"Probe\", \"fields\": { \"Tuning\": { \"asset\": \"Tu\" } } } ] } ] }", "data/Tu.json", "{\n \"type\": \"Probe\" }",
            "data/Tu.json", 2, "$.type", "not a data asset type"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedFileNamesFileLineAndPathAndLoadsNothing(
        string name, string scene, string extraFile, string extraText, string file, int line, string path, string fragment)
    {
        // The label only tells the rows apart in the test runner's output. The discard counts as a
        // use, which the xUnit analyzers ask of theory parameters.
        _ = name;
        // The using declaration disposes the fixture when the method ends, also when an assertion
        // below throws.
        using var content = new ContentFixture();
        content.Write("scenes/s.json", Head + scene);
        // Only rows with a second file give extraFile a length; for the others this step is
        // skipped and the scene stands alone.
        if (extraFile.Length > 0)
        {
            // Written without Head, so lines in this file count from 1. In most such rows the
            // mistake sits here, and the error must name this file although the load began with
            // the scene. In the three override rows the template is sound and the override in the
            // scene is wrong, so the error must point back to scenes/s.json.
            content.Write(extraFile, extraText);
        }
        // A loaded scene that a failed load must leave whole.
        content.Engine.CreateObject("survivor");
        // Taken after the survivor exists and before the load, so it holds whatever components the
        // engine attaches to a new object. The comparison at the end therefore needs no fixed
        // number.
        var before = content.Engine.FindObjectsOfType<Component>(includeInactive: true).Count;

        // Assert.Throws accepts exactly this type and no other, not even a derived one. A JSON or
        // I/O exception that escaped the loader without being turned into a SceneFileException
        // would fail the row.
        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("s"));

        // The rows give the file relative to the content folder, with forward slashes. The
        // exception reports a full path with forward slashes on each platform, so the backslashes
        // that a Windows root contains are replaced before comparing.
        string expectedFile = Path.Join(content.Root, file).Replace('\\', '/');
        // Compared as one tuple, so a failing row shows file, line and path together and a wrong
        // position is easier to trace than from three separate assertions.
        Assert.Equal((expectedFile, line, path), (e.File, e.Line, e.JsonPath));
        // Position alone does not prove the right rule fired, so the message must also give the
        // reason. Mood set to "1" has to be answered with the names Calm and Wild, for instance,
        // although Enum.TryParse by itself would accept the digit. The root folder is known only
        // at run time, so a row that expects it in the message writes {root}, which is filled in
        // here; fragments without it pass through unchanged.
        Assert.Contains(fragment.Replace("{root}", content.Root, StringComparison.Ordinal), e.Message, StringComparison.Ordinal);
        // Pins the layout of the message, "file line N at path: " followed by the problem. The
        // values come from the row and not from the exception's properties, so text and properties
        // have to agree with the same expectation.
        Assert.StartsWith($"{expectedFile} line {line} at {path}: ", e.Message, StringComparison.Ordinal);
        Assert.EndsWith(".", e.Message, StringComparison.Ordinal);
        // Several rows break their JSON over more than one line; none of those line breaks may
        // reach the message, which has to stay a single line in a log.
        Assert.DoesNotContain('\n', e.Message);
        // Assert.Single fails on zero roots as well as on two, so this catches both a survivor
        // that was destroyed and an object of the failed scene left among the roots of the active
        // scene.
        Assert.Equal("survivor", Assert.Single(RootsOf(content.Engine)).Name);
        // Looks at the same promise from the side of components. Inactive ones are included,
        // because a half-loaded object that was never switched on would otherwise go unnoticed.
        Assert.Equal(before, content.Engine.FindObjectsOfType<Component>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData("{ \"scenes\": [] }", 1, "$.scenes", "at least the boot scene")]
    [InlineData("{ \"scenes\": [ { \"name\": \"s\",\n \"file\": \"scenes/none.json\" } ] }", 2, "$.scenes[0].file", "does not exist")]
    [InlineData("{ \"scenes\": [ { \"name\": \"s\", \"file\": \"../x.json\" } ] }", 1, "$.scenes[0].file", "leaves the content folder")]
    [InlineData("{ \"scenes\": [ { \"name\": \"s\", \"file\": \"scenes/s.json\" },\n { \"name\": \"s\", \"file\": \"scenes/t.json\" } ] }", 1, "$", "two scenes are called 's'")]
    [InlineData("{ \"scene\": [] }", 1, "$.scene", "'scene' is not a key")]
    public void MalformedBuildListIsRefused(string buildJson, int line, string path, string fragment)
    {
        using var content = new ContentFixture();
        content.Write("build.json", buildJson);
        // Calls the loader directly instead of loading a scene, so the exception can only come
        // from building the loader or reading the list.
        SceneFileException e = Assert.Throws<SceneFileException>(() => new SceneFileLoader(content.Engine, content.Root, content.Types).ReadBuildList());
        Assert.Equal((line, path), (e.Line, e.JsonPath));
        // Compares just the end of the path, which leaves the root folder out of the check; the
        // rows do not state a file because it is the same for all of them.
        Assert.EndsWith("build.json", e.File, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts the same oversized text in three places, each of which makes the loader quote it back:
    /// as an unknown key, as a template name and as a component type. The text is ten million
    /// letters followed by a backslash and u0000, which is six characters in the JSON but a single
    /// NUL once parsed. The value therefore has 10,000,001 characters, the number the message must
    /// state.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("name")]
    [InlineData("type")]
    public void AHugeOrRawValueIsQuotedShortAndEscapedInTheMessage(string where)
    {
        // A 10 MB name once gave a 20 MB line, and raw NULs reached the terminal.
        string huge = new string('n', 10_000_000) + "\\u0000";
        // With two dollar signs a single brace is literal JSON and only {{huge}} is filled in. The
        // last arm serves "type", and would also take any other value added to the rows.
        string scene = where switch
        {
            "key" => $$"""{ "objects": [ { "{{huge}}": 1 } ] }""",
            "name" => $$"""{ "objects": [ { "template": "{{huge}}" } ] }""",
            _ => $$"""{ "objects": [ { "components": [ { "type": "{{huge}}" } ] } ] }""",
        };
        using var content = new ContentFixture();
        content.Write("scenes/s.json", scene);

        SceneFileException e = Assert.Throws<SceneFileException>(() => content.Engine.LoadSceneNow("s"));

        // The limit covers the whole message, including file, line and path. In the "key" row the
        // huge text is also the last step of the JSON path, so shortening it only in the
        // description of the problem would not be enough. The failure text quotes 200 characters
        // at most, so that a failing run does not print millions.
        Assert.True(e.Message.Length < 600, $"{e.Message.Length} characters: {e.Message[..200]}");
        // Covers line breaks and escape codes as well as NUL. A control character may appear only
        // in its escaped spelling, as in the row "NUL in a template name", whose message shows the
        // backslash form.
        Assert.DoesNotContain(e.Message, char.IsControl);
        // The length is that of the parsed value, not of its spelling in the file, which would be
        // 10,000,006. It tells the reader that the quoted text was cut.
        Assert.Contains("(10000001 characters)", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers the deferred way of loading. LoadScene only records the request, so the error cannot
    /// surface at the call and has to come out of the frame that carries it out. The file t.json is
    /// valid JSON but names an unregistered component type, so the failure happens while its
    /// content is being built and not while the text is parsed.
    /// </summary>
    [Fact]
    public void LoadRequestedDuringAFrameFailsAtItsEndAndKeepsTheLoadedScene()
    {
        using var content = new ContentFixture();
        content.Write("scenes/s.json", """{ "objects": [ { "name": "first", "components": [ { "type": "Marker" } ] } ] }""");
        content.Write("scenes/t.json", """{ "objects": [ { "components": [ { "type": "Missing" } ] } ] }""");
        content.Engine.LoadSceneNow("s");
        // Fetched before the request, so the later checks look at the very component that was
        // loaded first and would notice if the scene had been torn down and built again.
        Marker kept = content.RootObject("first").GetComponent<Marker>()!;
        content.Engine.LoadScene("t");
        // Nothing may throw before this point: LoadScene stands outside the assertion, so an
        // exception from it would fail the test.
        Assert.Throws<SceneFileException>(() => content.Host.Frame());
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.IsActiveAndEnabled);
        // The name must not have moved on to "t", since the switch of scenes may take place only
        // after the new one has loaded.
        Assert.Equal("s", content.Engine.ActiveScene.Name);
        // Has to pass without an exception. If the failed request were still pending, this frame
        // would try it again and throw once more.
        content.Host.Frame();
    }

    /// <summary>
    /// GetRootObjects fills a list that the caller supplies, so this wraps it in a new list per
    /// call. It sees the active scene only.
    /// </summary>
    private static List<SceneObject> RootsOf(Engine engine)
    {
        var roots = new List<SceneObject>();
        engine.GetRootObjects(engine.ActiveScene, roots);
        return roots;
    }
}
