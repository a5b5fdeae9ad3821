/*
 * Checks the shipped "test" scene and the debug panel of both game scenes by running the real
 * content in a headless host. The constructor starts a launch that loads no scene, so each test
 * picks its own, then runs frames and reads the engine's objects. Log lines are gathered in a
 * shared list from the end of the launch onward. Clicks go through the host's scripted pointer,
 * which acts on frame numbers, so a tap takes effect only as frames run.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.Tests.Content;

/// <summary>The tools showcase of the "test" scene and the debug panel of the game scenes, from the shipped files.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class ToolsContentTests : IDisposable
{
    private static readonly string ContentDirectory = Path.Join(AppContext.BaseDirectory, "content");

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("feverboard-tools-").FullName;
    private readonly HeadlessHost _host = new(seed: 3);
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public ToolsContentTests()
    {
        // Debug tools must be switched on here for the panel test, and the data folder is a fresh
        // temporary one, so no stored progress leaks in from another run.
        new GameLaunch(E) { ContentDirectory = ContentDirectory, DataDirectory = _dataDirectory, LoadsStartScene = false, ShowsDebugTools = true }.Start();
        E.Log.Listen((level, line) => _log.Add((level, line)));
    }

    public void Dispose()
    {
        // The host goes first, so the engine is shut down before its data folder is deleted.
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    private Engine E => _host.Engine;

    [Fact]
    public void The_test_scene_shows_every_tool()
    {
        E.LoadSceneNow("test");
        var roots = new List<SceneObject>();
        E.GetRootObjects(E.ActiveScene, roots);
        Assert.Equal(["TestRendering", "TestWidgets", "TestTools"], roots.Select(r => r.Name));
        // The scene is reachable by name only, which the engine reports as build index -1.
        Assert.Equal(-1, E.ActiveScene.BuildIndex);
        testnewobj ring = Assert.Single(E.FindObjectsOfType<testnewobj>());
        // The pebble it copies is its own child, and the hundred copies join it.
        Assert.Equal(1 + testnewobj.g_CopyCount, ring.Transform.ChildCount);
        SceneObject spinner = Assert.Single(E.FindObjectsOfType<CUpdataRotation>()).SceneObject;
        SceneObject destroyer = Assert.Single(E.FindObjectsOfType<CAutoDestroy>()).SceneObject;
        CTweenSequence sequence = Assert.Single(E.FindObjectsOfType<CTweenSequence>());
        Quaternion spinStart = spinner.Transform.Rotation;
        Vector3 sequenceStart = sequence.Transform.Position;

        _host.Run(60);

        Assert.NotEqual(spinStart, spinner.Transform.Rotation);
        Assert.NotNull(sequence.m_MySequence);
        Assert.True(sequence.m_MySequence.IsPlaying);
        Assert.True(sequence.Transform.Position.Y > sequenceStart.Y);
        // Two objects carry the component, and their resolved base colours must differ although
        // both are read the same way from renderer and material.
        List<CControlMat> shared = E.FindObjectsOfType<CControlMat>();
        Assert.Equal(2, shared.Count);
        Assert.NotEqual(
            shared[0].MyObjRenderer!.ResolveBaseColor(shared[0].MyObjRenderer!.Material!),
            shared[1].MyObjRenderer!.ResolveBaseColor(shared[1].MyObjRenderer!.Material!));
        Assert.False(destroyer.IsDestroyed);

        // Brings the total to 360 frames: the self-destroying object must survive the first 60 and
        // be gone by the end of these.
        _host.Run(5 * 60);

        Assert.True(destroyer.IsDestroyed);
        Assert.Contains((LogLevel.Info, "Debug AAAAAAAAAAAAAAAAAAAAAAAAAAA"), _log);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_scenes_debug_panel_opens_from_its_button_and_jumps(int scene)
    {
        E.LoadSceneNow(scene);
        CDebugWindow window = CDebugWindow.SharedInstanceIn(E)!;
        Assert.Equal(CDebugWindow.g_LineCount, window.m_AllDebugtext.Count);
        Assert.False(window.m_Background!.ActiveSelf);
        _host.Frame();

        Tap(window.m_Debug!);
        Assert.True(window.m_Background.ActiveSelf);
        Assert.False(window.m_Debug!.SceneObject.ActiveSelf);

        // Each tap on Plus adds one, so two taps give 2, the level index expected after the jump.
        Tap(window.m_Background.Transform.Find("Jump/Plus")!.SceneObject.GetComponent<Button>()!);
        Tap(window.m_Background.Transform.Find("Jump/Plus")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(2, window.m_JupmNumber!.Number);
        Tap(window.m_JupmButton!);

        // The jump also switches to the other game scene, 1 to 2 or 2 to 1, within the two frames
        // the tap runs.
        Assert.Equal(scene == 1 ? "GameScene2" : "GameScene1", E.ActiveScene.Name);
        Assert.Equal(2, CSaveManager.m_status.m_LevelIndex);
    }

    /// <summary>Presses and releases on the middle of <paramref name="button"/>, a frame each.</summary>
    private void Tap(Button button)
    {
        Vector2 at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The press is set for the next frame, not the current one that has already run; with the
        // count at 10 it lands in 11 and the release in 12, which the two frames below play.
        long frame = E.Time.FrameCount + 1;
        _host.Pointer.Press(frame, at).Release(frame + 1, at);
        _host.Run(2);
    }
}
