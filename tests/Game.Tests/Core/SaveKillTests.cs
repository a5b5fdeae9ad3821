using FeverBoard.SaveCrashProbe;

namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// Kills a child that saves through the save manager without pause, and reopens the save the game's way after each
/// kill: a torn file, an unreadable record or a progress record from another save than the settings would show.
/// The long run is the probe's own command (see docs/reliability.md).
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SaveKillTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("feverboard-kill-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Killed_saves_leave_whole_matching_records_no_older_than_the_last_confirmed()
    {
        KillFigures figures = KillRun.Run(kills: 12, _directory, seed: 17, KillRun.ProbeDll(typeof(SaveKillTests).Assembly.Location));

        Assert.True(figures.AllHeld, figures.ToString());
        Assert.True(figures.LastSave > 0, figures.ToString());
    }
}
