/*
 * Spoils values in a private copy of the shipped content, runs the game on it in a window and
 * judges by exit code and standard error. ContentWith makes the copy and applies the edit, using
 * ReplaceNth to pick the occurrence. Both assert that the edit took hold, so a reworded shipped
 * file fails the test instead of letting it run on unspoiled content.
 */
namespace FeverBoard.Desktop.Tests.Window;

/// <summary>
/// Content that passed the headless run yet once crashed the first drawn frame: the window run must cope with it
/// or the loader refuse it in one sentence.
/// </summary>
public sealed class HostileContentWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Fonts_named_by_a_path_or_a_control_character_fall_back_to_the_default_font()
    {
        // Both calls use index 0 because the inner one removes the first match, so the outer one
        // hits what was the second. The replacement is written as a JSON escape, which the parser
        // turns into a NUL character.
        string content = ContentWith("templates/ReadyScreen.json", text => ReplaceNth(ReplaceNth(text, "\"Comfortaa-Bold\"", "\"/etc/passwd\"", 0), "\"Comfortaa-Bold\"", "\"\\u0000\"", 0));

        GameProcess.Result run = GameProcess.Run(_dir, window: true, ["--scene", "1", "--frames", "5", "--content", content, "--data-dir", Path.Join(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("Font name '/etc/passwd' is not a plain file name", run.Error, StringComparison.Ordinal);
        Assert.Contains("Font name '\\u0000' is not a plain file name", run.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_null_text_is_refused_before_the_window_draws()
    {
        // The \\n matches a backslash and an n, as the JSON file spells it, not a line break.
        string content = ContentWith("templates/ReadyScreen.json", text => ReplaceNth(text, "\"text\": \"1\\nSTAGE\"", "\"text\": null", 0));

        GameProcess.Result run = GameProcess.Run(_dir, window: true, ["--scene", "1", "--frames", "5", "--content", content, "--data-dir", Path.Join(_dir, "data")]);

        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("ReadyScreen.json line", line, StringComparison.Ordinal);
        Assert.EndsWith("UiText.text cannot be null.", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Call it once per test: File.Copy throws when the target already exists.
    /// </summary>
    private string ContentWith(string file, Func<string, string> change)
    {
        string content = Path.Join(_dir, "content");
        string shipped = Path.Join(AppContext.BaseDirectory, "content");
        foreach (string source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Join(content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        string path = Path.Join(content, file);
        string changed = change(File.ReadAllText(path));
        Assert.NotEqual(File.ReadAllText(path), changed);
        File.WriteAllText(path, changed);
        return content;
    }

    /// <summary>
    /// Counts n from zero. Each search starts one character after the last hit, so matches may
    /// overlap: "aa" in "aaa" with n = 1 is found at index 1.
    /// </summary>
    private static string ReplaceNth(string text, string find, string replacement, int n)
    {
        int at = -1;
        for (int i = 0; i <= n; i++)
        {
            at = text.IndexOf(find, at + 1, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{find}' occurs fewer than {n + 1} times");
        }
        return text[..at] + replacement + text[(at + find.Length)..];
    }
}
