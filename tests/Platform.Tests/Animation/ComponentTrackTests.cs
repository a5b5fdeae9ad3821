/*
 * Checks how clip tracks that drive a float member of a component are read, validated and played.
 * The playing tests go through PoseAt, which freezes an animator at one moment so that the pose
 * can be compared with worked values. Refusals are tested while the JSON is parsed, while
 * registered assets are validated against a type resolver, and while the content loader registers
 * them, with a SceneFileException that gives file, line and JSON path. The last test plays a clip
 * without validating it, so its bad tracks have to be reported by the running animator.
 */
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Tests.Scenes.Files;
using FeverBoard.Platform.UI;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

/// <summary>A component with float members of every kind a clip may or may not animate.</summary>
public sealed class GlowProbe : Component
{
    /// <summary>
    /// The member a track can set, and so the one the refusal for Shown lists as known.
    /// </summary>
    public float Glow;

    /// <summary>
    /// Public and a float, but readonly, so a track naming it has to be refused.
    /// </summary>
    public readonly float Fixed = 1f;

    /// <summary>
    /// Has no setter; it reads Glow, so it could look animatable by type alone.
    /// </summary>
    public float Shown => Glow;
}

public sealed class ComponentTrackTests
{
    private const string ClipFile = "data/animation/fade.clip.json";

    private static string Clip(string tracks) => $$"""{ "name": "Fade", "length": 2, "tracks": {{tracks}} }""";

    /// <summary>An animator held at <paramref name="seconds"/> into the 2 s clip of <paramref name="json"/>, with a canvas group and a probe on "Board".</summary>
    private static AnimationRig PoseAt(float seconds, string json)
    {
        AnimationClip clip = AnimationClip.FromJson(json, ClipFile);
        var rig = new AnimationRig(new AnimatorController { States = { StateOf("Fade", "Fade", loop: false) }, Clips = { clip } });
        rig.Board.SceneObject.AddComponent<CanvasGroup>();
        rig.Board.SceneObject.AddComponent<GlowProbe>();
        // Stops the play position from moving, so the frame run below applies the pose at exactly
        // the requested time.
        rig.Animator.Speed = 0f;
        // The start is given as a fraction of the clip: 0.5 s of 2 s is 0.25.
        rig.Animator.Play("Fade", seconds / 2f);
        rig.Run(1);
        return rig;
    }

    /// <summary>
    /// Row one: 0.5 s into a linear 0 to 1 over 2 s gives alpha 0.25, and glow keeps its initial 0.
    /// Row two: at 1.5 s the step track holds the key of 1 s, so glow is 7, and alpha stays at 1
    /// because no track touches it.
    /// </summary>
    [Theory]
    // A property with a setter, keys as bare numbers, linear.
    [InlineData("""[{ "path": "Board", "component": "CanvasGroup", "property": "Alpha", "keys": [{ "time": 0, "value": 0 }, { "time": 2, "value": 1 }] }]""", 0.5f, 0.25f, 0f)]
    // A public field, keys as lists of one, stepped; the transform track beside it still plays.
    [InlineData("""[{ "path": "Board", "component": "GlowProbe", "property": "Glow", "interpolation": "Step", "keys": [{ "time": 0, "value": [3] }, { "time": 1, "value": [7] }] },""" + """{ "path": "Board", "property": "LocalPosition", "keys": [{ "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [4, 0, 0] }] }]""", 1.5f, 1f, 7f)]
    public void ComponentFloatsFollowTheirKeys(string tracks, float seconds, float alpha, float glow)
    {
        using AnimationRig rig = PoseAt(seconds, Clip(tracks));
        Assert.Equal(alpha, rig.Board.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(glow, rig.Board.SceneObject.GetComponent<GlowProbe>()!.Glow, 4);
        Assert.Empty(rig.Logs);
    }

    /// <summary>
    /// Pairs of track JSON and the message expected after the file and line. The last row repeats a
    /// path, component and property; the error sits on the second track and points back to the
    /// first.
    /// </summary>
    public static TheoryData<string, string> BrokenTracks => new()
    {
        { """[{ "path": "Board", "property": "Alpha", "keys": [{ "time": 0, "value": 0 }] }]""", "$.tracks[0].property: 'Alpha' is not a transform property" },
        { """[{ "path": "Board", "component": "CanvasGroup", "keys": [{ "time": 0, "value": 0 }] }]""", "$.tracks[0].property: names no float property of CanvasGroup" },
        { """[{ "path": "Board", "component": "CanvasGroup", "property": "Alpha", "keys": [{ "time": 0, "value": [0, 1, 0] }] }]""", "$.tracks[0].keys[0].value: needs 1 finite number for CanvasGroup.Alpha" },
        {
            """[{ "path": "B", "component": "CanvasGroup", "property": "Alpha", "keys": [{ "time": 0, "value": 0 }] }, { "path": "B", "component": "CanvasGroup", "property": "Alpha", "keys": [{ "time": 0, "value": 1 }] }]""",
            "$.tracks[1]: path 'B' already has a CanvasGroup.Alpha track at tracks[0]"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTracks))]
    public void BrokenComponentTrackIsRefusedWhenRead(string tracks, string expected)
    {
        // No type resolver is passed here, so these faults have to be found from the JSON alone.
        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimationClip.FromJson(Clip(tracks), ClipFile));
        Assert.Contains($"{ClipFile} line 1 at {expected}", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These clips are well formed and fail only once names are looked up among types. The Fixed
    /// row checks just that the member is named in the message.
    /// </summary>
    [Theory]
    [InlineData("CanvasGroop", "Alpha", "$.tracks[0].component: no registered component type is called 'CanvasGroop'")]
    [InlineData("CanvasGroup", "Alfa", "$.tracks[0].property: CanvasGroup has no float property or field 'Alfa' that can be set (known: Alpha)")]
    [InlineData("GlowProbe", "Shown", "$.tracks[0].property: GlowProbe has no float property or field 'Shown' that can be set (known: Glow)")]
    [InlineData("GlowProbe", "Fixed", "'Fixed'")]
    public void UnknownComponentOrMemberIsRefusedWhenTheAssetsAreChecked(string component, string property, string expected)
    {
        var assets = new AssetRegistry();
        // Registering stands outside the Throws below, so a clip refused this early would fail the
        // test.
        AnimationAssets.Register(assets, ClipFile, Clip($$"""[{ "path": "Board", "component": "{{component}}", "property": "{{property}}", "keys": [{ "time": 0, "value": 0 }] }]"""));
        // Only the probe is added, yet the CanvasGroup rows expect a complaint about the property,
        // so that type has to resolve without being added here.
        TypeRegistry registry = new TypeRegistry().Add(typeof(GlowProbe));
        // Turns the registry's try pattern into a lookup that gives null for an unknown name, such
        // as CanvasGroop.
        NameableType? Types(string name) => registry.TryResolve(name, out NameableType? type, out _) ? type : null;

        SceneFileException e = Assert.Throws<SceneFileException>(() => AnimationAssets.Validate(assets, Types));
        Assert.StartsWith($"{ClipFile} line 1 at ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ContentLoadingChecksComponentTracksAgainstTheRegisteredTypes()
    {
        using var content = new ContentFixture();
        content.Write(ClipFile, Clip("""[{ "path": "Board", "component": "Marker", "property": "Id", "keys": [{ "time": 0, "value": 0 }] }]"""));

        SceneFileException e = Assert.Throws<SceneFileException>(content.Loader.RegisterAnimationAssets);
        Assert.Contains($"{ClipFile} line 1 at $.tracks[0].property: Marker has no float property or field 'Id'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TrackTheObjectCannotTakeIsReportedWithItsSourceAndTheRestStillPlays()
    {
        using AnimationRig rig = PoseAt(1f, Clip("""
            [{ "path": "Board", "component": "Image", "property": "FillAmount", "keys": [{ "time": 0, "value": 0 }] },
             { "path": "Board", "component": "GlowProbe", "property": "Shown", "keys": [{ "time": 0, "value": 0 }] },
             { "path": "Board", "component": "CanvasGroup", "property": "Alpha", "keys": [{ "time": 0, "value": 0 }, { "time": 2, "value": 1 }] }]
            """));
        // Two more frames after the one PoseAt ran: the single warning and single error below show
        // that a bad track is not reported again each frame.
        rig.Run(2);

        Assert.Equal(0.5f, rig.Board.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Single(rig.Logs, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("has no Image", StringComparison.Ordinal));
        Assert.Single(rig.Logs, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains($"{ClipFile} line 2 at $.tracks[1].property: GlowProbe has no float", StringComparison.Ordinal));
    }
}
