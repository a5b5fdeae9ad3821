/*
 * Opens a log at an impossible path twice, with a listener collecting warnings, then at a good
 * path to show that the first failure does not block later files.
 */
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Tests.Storage;

namespace FeverBoard.Platform.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly TestDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_however_often_it_is_asked_for()
    {
        // The host opens the log, then the services ask for the same file: one warning, not one each.
        string blocker = Path.Join(_directory.Path, "data");
        // A plain file in the folder's place makes any path below it fail to open, without relying
        // on permissions.
        File.WriteAllText(blocker, "a file where the data folder should be");
        string path = Path.Join(blocker, "feverboard.log");
        using var log = new Log { WriteToConsole = false };
        var warnings = new List<string>();
        using IDisposable listening = log.Listen((level, line) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        });

        log.OpenFile(path);
        log.OpenFile(path);

        Assert.StartsWith($"Cannot open the log file {path}", Assert.Single(warnings), StringComparison.Ordinal);
        // A failed opening leaves no path set.
        Assert.Null(log.FilePath);

        // Another file is tried afresh.
        string other = Path.Join(_directory.Path, "other.log");
        log.OpenFile(other);
        Assert.Equal(other, log.FilePath);
        // Still the one warning from before: the successful opening adds none.
        Assert.Single(warnings);
    }
}
