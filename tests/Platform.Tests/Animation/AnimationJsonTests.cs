/*
 * Checks how animation controllers and clips are read from JSON, and that a broken one is refused
 * with a message naming the source, the line and the JSON path of the fault. Theory rows feed
 * damaged text to AnimatorController.FromJson or AnimationClip.FromJson and look for a fragment of
 * the SceneFileException message. Later tests go through an AssetRegistry, where a missing clip
 * shows up only when AnimationAssets.Validate runs after registration. The last test loads the
 * sample content from the repository and plays a jump on a headless engine.
 */
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Animation;

public sealed class AnimationJsonTests
{
    /// <summary>
    /// The JSON comes from strings in the tests, so this path only tells messages what to name as
    /// their source. Its ".controller.json" ending also makes AnimationAssets.Register take the
    /// text as a controller.
    /// </summary>
    private const string ControllerFile = "data/animation/test.controller.json";

    /// <summary>A valid controller whose parts the error cases replace one at a time.</summary>
    private static string Controller(
        string states = """[{ "name": "Idle", "clip": "Still" }, { "name": "Run", "clip": "Still" }]""",
        string transitions = """[{ "from": "Idle", "to": "Run", "conditions": [{ "parameter": "Go" }] }]""",
        string clips = """[{ "name": "Still", "length": 1, "tracks": [{ "path": "Board", "property": "LocalPosition", "keys": [{ "time": 0, "value": [0, 0, 0] }] }] }]""",
        string parameters = """[{ "name": "Go", "type": "Trigger" }, { "name": "Ok", "type": "Bool" }]""") => $$"""
        // comments and trailing commas are allowed
        {
          "parameters": {{parameters}},
          "states": {{states}},
          "transitions": {{transitions}},
          "clips": {{clips}},
        }
        """;

    /// <summary>
    /// Each row pairs a text with a fragment its message must contain. The rows with no states and
    /// with only "Blend" pass empty transitions, because the default transition needs Idle and Run.
    /// The row with two Idle states keeps that transition, so the duplicate name must be reported
    /// before the missing Run. 1e39 is a valid double and fails only the float range, while -1e309
    /// is too large even for a double and is refused as not finite.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { "{ \"states\": [", "line " },
        { Controller(states: """[{ "name": "Idle", "clipp": "Still" }]"""), "$.states[0].clipp: AnimatorState has no field 'clipp'" },
        { Controller(states: """[{ "name": "Idle", "speed": "fast" }]"""), "$.states[0].speed: AnimatorState.speed must be a number, not a string" },
        { Controller(states: """[{ "name": "Idle" }, { "name": "Idle" }]"""), "$.states[1].name" },
        { Controller(states: "[]", transitions: "[]"), "$.states: the controller has no states" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Walk", "conditions": [{ "parameter": "Go" }] }]"""), "$.transitions[0].to: no state is named 'Walk'" },
        { Controller(transitions: """[{ "from": "Sky", "to": "Run", "conditions": [{ "parameter": "Go" }] }]"""), "$.transitions[0].from" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Run", "conditions": [{ "parameter": "Gone" }] }]"""), "$.transitions[0].conditions[0].parameter: no parameter is named 'Gone'" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Run", "conditions": [{ "parameter": "Go", "mode": "IfNot" }] }]"""), "$.transitions[0].conditions[0].mode" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Run", "conditions": [{ "parameter": "Ok", "mode": "Sometimes" }] }]"""), "$.transitions[0].conditions[0].mode: AnimatorCondition.mode must be one of If, IfNot, Greater, Less, not 'Sometimes'" },
        // The same rules as scene files: an enumeration by its exact name only, finite numbers that fit a float.
        { Controller(parameters: """[{ "name": "Go", "type": "2" }]"""), "$.parameters[0].type: AnimatorParameter.type must be one of" },
        { Controller(parameters: """[{ "name": "Go", "type": "trigger" }]"""), "not 'trigger'" },
        { Controller(parameters: """[{ "name": "Go", "type": "TRIGGER" }]"""), "not 'TRIGGER'" },
        { Controller(states: """[{ "name": "Idle", "speed": 1e39 }]"""), "$.states[0].speed: AnimatorState.speed must lie between -3.4e38 and 3.4e38 to fit a float, not '1e39'" },
        { Controller(states: """[{ "name": "Idle", "speed": -1e309 }]"""), "$.states[0].speed: AnimatorState.speed must be a finite number, not '-1e309'" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Run" }]"""), "$.transitions[0]: a transition needs a condition or an exit time" },
        { Controller(transitions: """[{ "from": "Idle", "to": "Run", "duration": -1, "conditions": [{ "parameter": "Go" }] }]"""), "$.transitions[0].duration" },
        { Controller(parameters: """[{ "name": "Go", "type": "Integer" }]"""), "$.parameters[0].type" },
        { Controller(states: """[{ "name": "Blend", "blendParameter": "Ok", "blend": [{ "clip": "Still", "threshold": 0 }, { "clip": "Still", "threshold": 1 }] }]""", transitions: "[]"), "$.states[0].blendParameter: 'Ok' is not a float parameter" },
        { Controller(clips: """[{ "name": "Still", "tracks": [{ "path": "Board", "property": "LocalPosition", "keys": [{ "time": 1, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 0] }] }] }]"""), "$.clips[0].tracks[0].keys[1].time" },
        { Controller(clips: """[{ "name": "Still", "tracks": [{ "path": "Board", "property": "LocalRotation", "keys": [{ "time": 0, "value": [0, 0, 0] }] }] }]"""), "$.clips[0].tracks[0].keys[0].value: needs 4 finite numbers" },
        { Controller(clips: """[{ "name": "Still", "length": 1, "events": [{ "time": 2, "function": "KeyFrameCall" }] }]"""), "$.clips[0].events[0].time" },
        { Controller(clips: """[{ "name": "Still", "length": 1, "events": [{ "time": 0.5 }] }]"""), "$.clips[0].events[0].function: names no method" },
    };

    /// <summary>
    /// The JSON path in a message is what leads an author to the bad value, so the rows check it
    /// down to the array index, as in "$.transitions[0].conditions[0].parameter".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void BrokenControllerIsRefusedNamingTheFileAndTheJsonPath(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so an exception of the JSON reader that
        // escaped unwrapped would fail the row.
        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimatorController.FromJson(json, ControllerFile));
        // Even text that breaks off in the middle must be reported with the source name and a
        // line, not only text that breaks a rule.
        Assert.StartsWith(ControllerFile + " line ", e.Message, StringComparison.Ordinal);
        // A fragment is searched for, so rows that give only a path leave the wording of the
        // message free.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The "Colour" row also has an empty key list, yet it expects the property path, so the
    /// property name must be checked before the keys. Two tracks may not share both path and
    /// property, and the second of them, "$.tracks[1]", gets the blame. A fault in the root value
    /// itself has the bare path "$".
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [{ "path": "Board", "property": "Colour", "keys": [] }] }""", "$.tracks[0].property")]
    [InlineData("""{ "tracks": [{ "path": "Board", "property": "LocalScale", "keys": [] }] }""", "$.tracks[0].keys: has no key frames")]
    [InlineData("""{ "tracks": [{ "path": "Board", "property": "LocalScale", "keys": [{ "time": 0, "value": [1, 1] }] }] }""", "$.tracks[0].keys[0].value")]
    [InlineData("""{ "length": 1, "events": [{ "time": 0.5, "function": "KeyFrameCall", "intParameter": 1.5 }] }""", "$.events[0].intParameter: AnimationEvent.intParameter must be a whole number, not '1.5'")]
    [InlineData("""{ "tracks": [{ "path": "A", "property": "LocalPosition", "keys": [{ "time": 0, "value": [0, 0, 0] }] }, { "path": "A", "property": "LocalPosition", "keys": [{ "time": 0, "value": [0, 0, 0] }] }] }""", "$.tracks[1]: path 'A' already has a Position track")]
    [InlineData("""[]""", "$: the AnimationClip must be an object, not an array")]
    [InlineData("""{ "tracks": [{ "path": "A", "property": "LocalScale", "keys": [{ "time": 1e39, "value": [1, 1, 1] }] }] }""", "$.tracks[0].keys[0].time: ")]
    public void BrokenClipIsRefusedNamingTheFileAndTheJsonPath(string json, string expected)
    {
        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimationClip.FromJson(json, "data/animation/bad.clip.json"));
        // Each row is a single line of JSON, so the reported line must be 1.
        Assert.StartsWith("data/animation/bad.clip.json line 1 at ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A clip over several lines; the second track (line 5 on) is given by the case.</summary>
    private static string ClipOnLines(string secondTrack) => $$"""
        { "length": 1,
          "tracks": [{ "path": "A",
            "keys": [{ "time": 0, "value": [0, 0, 0] },
                     { "time": 0.5, "value": [0, 0, 0] }] },
            {{secondTrack}}]
        }
        """;

    // Checks made after reading must still find the line: of the value itself, or of the value around a key left out.
    public static TheoryData<string, int, string> ErrorsOnLines => new()
    {
        { ClipOnLines("{ \"path\": \"B\", \"keys\": [{ \"time\": 0, \"value\": [0, 0, 0] },\n { \"time\": 2, \"value\": [0, 0, 0] }] }"), 6, "$.tracks[1].keys[1].time: 2 s lies outside the clip" },
        { ClipOnLines("{ \"path\": \"B\",\n \"property\": \"LocalScale\" }"), 5, "$.tracks[1].keys: has no key frames" },
        { ClipOnLines("{ \"path\": \"B\",\n \"property\": \"Size\", \"keys\": [] }"), 6, "$.tracks[1].property: 'Size' is not a transform property" },
    };

    [Theory]
    [MemberData(nameof(ErrorsOnLines))]
    public void ErrorsFoundAfterReadingNameTheLineOfTheirValue(string json, int line, string expected)
    {
        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimationClip.FromJson(json, "data/animation/lines.clip.json"));
        // File, line and path are matched as one string, which also fixes their order in the
        // message.
        Assert.Contains($"data/animation/lines.clip.json line {line} at {expected}", e.Message, StringComparison.Ordinal);
        // The exception carries the line as a number too, and it must agree with the text.
        Assert.Equal(line, e.Line);
    }

    /// <summary>
    /// Validate applies the rule about empty states to objects built in code as well. There is no
    /// source text behind them, so the message names the controller instead of a file and line.
    /// </summary>
    [Fact]
    public void ControllerMadeInCodeIsRefusedWithoutALine()
    {
        SceneFileException e = Assert.Throws<SceneFileException>(() => new AnimatorController { Name = "Made" }.Validate());
        Assert.Equal("controller 'Made' at $.states: the controller has no states.", e.Message);
    }

    /// <summary>
    /// A clip name that the controller lacks may still be met by a clip asset, so it can be judged
    /// only once the assets are known.
    /// </summary>
    [Fact]
    public void StateNamingAMissingClipAssetIsReportedWhenTheAssetsAreChecked()
    {
        var assets = new AssetRegistry();
        // Registering must succeed despite the unknown clip, since the clip's own file could be
        // registered later.
        AnimationAssets.Register(assets, ControllerFile, Controller(states: """[{ "name": "Idle", "clip": "Elsewhere" }]""", transitions: "[]"));
        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimationAssets.Validate(assets));
        Assert.Equal($"{ControllerFile} line 4 at $.states[0].clip: no clip named 'Elsewhere' in the controller or among the clip assets.", e.Message);

        // The added clip has the wanted name and nothing else changes, so the second Validate
        // passing shows that clip assets are searched too.
        AnimationAssets.Register(assets, "data/animation/elsewhere.clip.json", """{ "name": "Elsewhere", "length": 2 }""");
        AnimationAssets.Validate(assets);
    }

    /// <summary>
    /// A name missing from the JSON is taken from the file name without its folder and double
    /// ending: "data/animation/Ride.clip.json" gives "Ride".
    /// </summary>
    [Fact]
    public void AssetsAreNamedByTheirFileWhenTheyGiveNoName()
    {
        var assets = new AssetRegistry();
        Assert.True(AnimationAssets.Register(assets, "data/animation/Ride.clip.json", """{ "length": 2 }"""));
        Assert.True(AnimationAssets.Register(assets, "data/animation/rider.controller.json", Controller()));
        // A JSON file with neither animation ending is declined with false instead of an
        // exception, so a caller can offer it files of other kinds.
        Assert.False(AnimationAssets.Register(assets, "data/colours.json", "{}"));
        Assert.Equal(2f, assets.Get<AnimationClip>("Ride").Length);
        Assert.Equal("rider", assets.Get<AnimatorController>("rider").Name);
    }

    /// <summary>
    /// Plays real content from start to end: load, check, build a matching hierarchy, trigger the
    /// jump, then look at state, event and pose.
    /// </summary>
    [Fact]
    public void SampleContentLoadsAndPlaysTheRiderWithItsJumpEvent()
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(RepositoryRoot(), "content", "data", "animation");
        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            // The path is made relative to the content folder, so messages and default names do
            // not depend on where the repository lies.
            AnimationAssets.Register(host.Engine.Assets, Path.GetRelativePath(Path.Combine(RepositoryRoot(), "content"), file), File.ReadAllText(file));
        }
        // Directory.GetFiles promises no order, so a controller may be registered before the clips
        // it names. Checking has to wait until the loop is done.
        AnimationAssets.Validate(host.Engine.Assets);

        Animator animator;
        EventProbe probe;
        Transform hips;
        // The whole hierarchy and the controller are set up within one construction scope, which
        // closes before the first frame runs.
        using (host.Engine.BeginConstruction())
        {
            // Tracks find their targets by child names below the animator, so the names "Model"
            // and "Hips" have to match the paths in the content.
            SceneObject rider = host.Engine.CreateObject("rider");
            SceneObject model = host.Engine.CreateObject("Model", rider.Transform);
            hips = host.Engine.CreateObject("Hips", model.Transform).Transform;
            animator = rider.AddComponent<Animator>();
            animator.Controller = host.Engine.Assets.Get<AnimatorController>("Rider");
            probe = rider.AddComponent<EventProbe>();
        }
        Assert.Contains("RiderJump", animator.Clips.Select(c => c.Name));

        animator.SetTrigger("Jump");
        // 18 frames of 0.025 s make 0.45 s, which must lie within the jump and after its event.
        host.Run(18, 0.025f);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("jump0"));
        // One call with the value 1 is expected; an event fired twice or not at all would change
        // the list.
        Assert.Equal([1], probe.Calls.Select(c => c.Value));
        // The height shows that the clip really moved a joint, which the state name alone would
        // not prove.
        Assert.True(hips.LocalPosition.Y > 0.9f, $"{hips.LocalPosition}");
    }

    /// <summary>
    /// Walks up from the test output folder until a directory holds the solution file, so the
    /// content is found whatever the depth of the build folder.
    /// </summary>
    private static string RepositoryRoot()
    {
        // Parent is null above the root of the drive, which ends the loop and leads to the
        // exception below.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "FeverBoard.slnx")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("No FeverBoard.slnx above the test output folder.");
    }
}
