namespace FeverBoard.Desktop.Tests.Window;

/// <summary>The window and the headless run of one seed and input compute the same state at every frame.</summary>
public sealed class WindowHashLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-window-hashes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The window used to lay the widgets out only when it drew them, after the frame; headless they were laid out
    // at the next frame's pointer step. The autopilot reads a button's place before that step, so headless it found
    // the result card settled a frame later, and the layout's own writes differed from the fifth frame on.
    [WindowFact]
    public void A_window_run_and_a_headless_run_of_one_seed_write_the_same_hash_log()
    {
        string[] run = ["--seed", "1", "--autoplay", "--frames", "240"];
        // The other tests' windows on the shared X server take the focus at will, and a window that loses it pauses
        // (as the headless run, which has no focus, never does): this run's player has that setting off.
        Directory.CreateDirectory(Path.Join(_dir, "w"));
        File.WriteAllText(Path.Join(_dir, "w", "prefs.json"), """{"GameData.Config": "{\"m_PauseOnFocusLoss\":0}"}""");
        GameProcess.Result window = GameProcess.Run(_dir, window: true, [.. run, "--quality", "low", "--data-dir", Path.Join(_dir, "w"), "--hash-log", "window.log"]);
        GameProcess.Result headless = GameProcess.Run(_dir, window: false, [.. run, "--headless", "--data-dir", Path.Join(_dir, "h"), "--hash-log", "headless.log"]);
        Assert.True(window.ExitCode == 0, window.Error);
        Assert.True(headless.ExitCode == 0, headless.Error);

        string[] inWindow = File.ReadAllLines(Path.Join(_dir, "window.log"));
        string[] alone = File.ReadAllLines(Path.Join(_dir, "headless.log"));
        Assert.Equal(240, alone.Length);
        int at = Enumerable.Range(0, Math.Min(inWindow.Length, alone.Length)).FirstOrDefault(i => inWindow[i] != alone[i], -1);
        Assert.True(at < 0 && inWindow.Length == alone.Length, $"the window parted from the headless run at line {at + 1}: '{(at < 0 ? "(end)" : inWindow[at])}' against '{(at < 0 ? "(end)" : alone[at])}'");
    }
}
