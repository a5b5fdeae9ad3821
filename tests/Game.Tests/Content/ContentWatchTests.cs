/*
 * Drives ContentWatch against a private copy of the content while a real game scene runs. A test
 * changes files on disk, asks the watch to look with CheckNow or by running frames, then compares
 * Problem, Reloads and the live gates with what that change should cause. A good change restarts
 * the level, while a bad or missing one sets Problem and leaves the running game alone. The
 * constructor's order matters: the copy must exist before it is attached, and the game is already
 * in its first level when the watch is created.
 */
using System.Text.RegularExpressions;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// Live editing on a copy of the shipped content: the first level is played, its first gate's colour is changed on
/// disk, then the level file is broken and fixed again, each save looked at through the watch.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed partial class ContentWatchTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly string _content;
    private readonly ContentWatch _watch;

    public ContentWatchTests()
    {
        // The copy lies inside the host's own data directory, so the edits, moves and deletions
        // below do not touch the source content.
        _content = Path.Join(_flow.DataDirectory, "content");
        ContentFolder.CopyTo(_content);
        GameLaunch.AttachContent(_flow.Engine, _content);
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
        // With file system notifications off, a change is noticed only when a test calls CheckNow
        // or runs frames, which keeps the timing repeatable.
        _watch = new ContentWatch(_flow.Engine, _content, GameTypes.Registry(), watchFileSystem: false);
    }

    public void Dispose()
    {
        // The watch was given the engine, so it goes before the host that owns that engine.
        _watch.Dispose();
        _flow.Dispose();
    }

    private string LevelFile => Path.Join(_content, "templates", "Level1.json");

    /// <summary>
    /// The first gate is the one with the lowest Z. MinBy returns null when there are no gates,
    /// which the null check after the scene change relies on.
    /// </summary>
    private CDoorPost FirstGate() => _flow.Engine.FindObjectsOfType<CDoorPost>().MinBy(g => g.Transform.Position.Z)!;

    // The first gate's colour in a level entry, whichever way the level lists its gates.
    [GeneratedRegex("(\"m_(?:Post)?Color\": )\"(e[A-Za-z]+Post)\"")]
    private static partial Regex GateColour();

    [Fact]
    public void A_saved_gate_colour_restarts_the_level_with_it_and_a_broken_file_shows_its_error_until_fixed()
    {
        CDoorPost before = FirstGate();
        string original = File.ReadAllText(LevelFile);
        // Group 1 is the key with its colon and group 2 the colour name. The assertion below ties
        // this first match in the file to the gate with the lowest Z.
        Match first = GateColour().Match(original);
        Assert.Equal(before.PostColor.ToString(), first.Groups[2].Value);
        // Splicing at the match changes that one entry only; replacing by colour name could
        // recolour other gates too.
        string green = original[..first.Index] + first.Groups[1].Value + "\"eGreenPost\"" + original[(first.Index + first.Length)..];

        File.WriteAllText(LevelFile, green);
        Assert.True(_watch.CheckNow());
        _flow.Host.Run(2);

        CDoorPost after = FirstGate();
        Assert.Null(_watch.Problem);
        Assert.Equal(1, _watch.Reloads);
        Assert.True(before.IsDestroyed, "the level restarts from the new files");
        Assert.Equal(CGGameSceneData.EPostColor.eGreenPost, after.PostColor);
        Assert.Equal("Green", after.CurObjMesh!.Name);
        Assert.True(after.CurObjMesh.ActiveSelf);
        Assert.True(_watch.EditorChanges >= 1, "the gate whose colour changed hears of it");
        Assert.Equal(CGameManager.EState.eReady, _flow.Engine.FindObjectOfType<CGameManager>()!.CurState);

        // A second string with no comma before it is invalid JSON, so the file cannot be parsed.
        File.WriteAllText(LevelFile, green.Replace("\"eGreenPost\"", "\"eGreenPost\" \"oops\"", StringComparison.Ordinal));
        // True means that a change was noticed, not that it was loaded: Reloads stays at 1 below.
        Assert.True(_watch.CheckNow());
        _flow.Host.Run(2);

        Assert.NotNull(_watch.Problem);
        Assert.Contains("templates/Level1.json", _watch.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', _watch.Problem);
        Assert.Equal(1, _watch.Reloads);
        Assert.Same(after, FirstGate());
        Assert.False(after.IsDestroyed, "the game keeps running the last good content");

        // This text equals the last good version, yet recovering from the broken file still counts
        // as a reload, taking Reloads from 1 to 2.
        File.WriteAllText(LevelFile, green);
        Assert.True(_watch.CheckNow());
        _flow.Host.Run(2);

        Assert.Null(_watch.Problem);
        Assert.Equal(2, _watch.Reloads);
        Assert.Equal(CGGameSceneData.EPostColor.eGreenPost, FirstGate().PostColor);
    }

    [Fact]
    public void A_save_that_changes_nothing_is_not_a_restart()
    {
        CDoorPost gate = FirstGate();
        // The file is written again with the same text, so a write alone must not count as a
        // change.
        File.WriteAllText(LevelFile, File.ReadAllText(LevelFile));

        Assert.False(_watch.CheckNow());
        _flow.Host.Run(2);

        Assert.Equal(0, _watch.Reloads);
        Assert.False(gate.IsDestroyed);
    }

    [Fact]
    public void A_content_folder_that_goes_away_leaves_the_game_on_its_files_with_the_banner_until_it_is_back()
    {
        string away = _content + ".away";
        Directory.Move(_content, away);

        Assert.True(_watch.CheckNow());
        Assert.Contains("is gone; the game runs on the last good files", _watch.Problem, StringComparison.Ordinal);
        // A win's Next loads the other game scene: it comes from the files the watch keeps, not from the folder.
        _flow.Engine.LoadScene(2);
        _flow.Host.Run(2);
        Assert.Equal("GameScene2", _flow.Engine.ActiveScene.Name);
        Assert.NotNull(FirstGate());

        // Nothing notifies of its return: the watch looks again every so many frames.
        Directory.Move(away, _content);
        _flow.Host.Run(ContentWatch.GoneFolderFrames);
        Assert.Null(_watch.Problem);
        // The folder came back with the same files, so the banner clears without restarting
        // anything.
        Assert.Equal(0, _watch.Reloads);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_pipe_saved_into_the_folder_is_refused_by_name_without_hanging_the_watch()
    {
        // The platform attribute only informs the analyzer and does not skip the test, so on
        // Windows it returns here and passes.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string pipe = Path.Join(_content, "templates", "Pipe.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            // The pipe has to exist before the watch looks, so the test waits for mkfifo to
            // finish.
            mkfifo.WaitForExit();
        }

        // Opening a pipe for reading normally blocks until a writer appears, and none does here,
        // so a watch that tried to read it would hang.
        Assert.True(_watch.CheckNow());
        Assert.Contains("templates/Pipe.json", _watch.Problem, StringComparison.Ordinal);
        Assert.Contains("not a regular file", _watch.Problem, StringComparison.Ordinal);

        File.Delete(pipe);
        Assert.True(_watch.CheckNow());
        Assert.Null(_watch.Problem);
    }
}
