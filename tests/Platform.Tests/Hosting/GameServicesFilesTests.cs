/*
 * Checks the Unix file modes around GameServices.Install: folders and files it creates are for the
 * owner alone, while an existing folder keeps its mode.
 */
using System.Runtime.Versioning;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Storage;
using FeverBoard.Platform.Tests.Storage;

namespace FeverBoard.Platform.Tests.Hosting;

public sealed class GameServicesFilesTests : IDisposable
{
    /// <summary>
    /// Mode 0600; folders need the execute bit as well to be entered, which makes 0700.
    /// </summary>
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TestDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void The_data_folder_the_game_creates_and_its_log_are_private_to_the_user_like_the_save()
    {
        // Catches folders made with the default 0755 and a log made 0644 beside a 0600 save.
        string dataDirectory = Path.Combine(_directory.Path, "config", "FeverBoard");
        using var host = new HeadlessHost();

        // Neither "config" nor the folder inside it exists yet, so both have to be created here
        // and both are checked below.
        GameServices.Install(host.Engine, dataDirectory);
        // The log line and the preference are written so that both files exist when their modes
        // are read.
        host.Engine.Log.Info("a line");
        host.Engine.Preferences!.SetString("k", "v");

        Assert.Equal(OwnerReadWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDirectory));
        Assert.Equal(OwnerReadWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(dataDirectory)!));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(Path.Combine(dataDirectory, GameServices.LogFileName)));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(Path.Combine(dataDirectory, PreferencesStore.FileName)));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_folder_the_player_made_keeps_the_mode_they_gave_it()
    {
        // Mode 0750 differs from the private 0700, so any tightening by Install would show.
        UnixFileMode shared = OwnerReadWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        File.SetUnixFileMode(_directory.Path, shared);
        using var host = new HeadlessHost();

        GameServices.Install(host.Engine, _directory.Path);

        Assert.Equal(shared, File.GetUnixFileMode(_directory.Path));
    }
}
