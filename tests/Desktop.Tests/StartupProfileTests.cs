namespace FeverBoard.Desktop.Tests;

/// <summary>
/// Which data folder the window's start records its compiled methods in, found before the command line is parsed:
/// never for a run that is not a window's, and never a folder the run has not made yet.
/// </summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-profile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string[], string?> Cases => new()
    {
        { [], "default" },
        { ["--scene", "1", "--frames", "2"], "default" },
        { ["--data-dir", "given"], "given" },
        { ["--scene", "1", "--data-dir=given"], "given" },
        { ["--data-dir:given", "--frames", "5"], "given" },
        // The last one given is the one that counts.
        { ["--data-dir", "missing", "--data-dir", "given"], "given" },
        { ["--data-dir", "missing"], null },
        { ["--data-dir"], null },
        { ["--data-dir="], null },
        { ["--headless", "--frames", "60"], null },
        { ["--frames", "60", "--data-dir", "given", "--headless"], null },
        { ["validate"], null },
        { ["--help"], null },
        { ["-h"], null },
        { ["--version"], null },
        { ["@arguments.rsp"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_folder_is_an_existing_one_of_a_window_run(string[] args, string? expected)
    {
        string defaultFolder = Directory.CreateDirectory(Path.Join(_dir, "default")).FullName;
        Directory.CreateDirectory(Path.Join(_dir, "given"));
        string[] inDir = [.. args.Select(a => a.Replace("given", Path.Join(_dir, "given"), StringComparison.Ordinal).Replace("missing", Path.Join(_dir, "missing"), StringComparison.Ordinal))];

        string? folder = StartupProfile.FolderFor(inDir, () => defaultFolder);

        Assert.Equal(expected is null ? null : Path.Join(_dir, expected), folder);
    }

    [Fact]
    public void A_default_folder_not_made_yet_is_left_for_the_run_to_make()
    {
        string notYet = Path.Join(_dir, "not-yet");

        Assert.Null(StartupProfile.FolderFor(["--scene", "1"], () => notYet));
        Assert.False(Directory.Exists(notYet));
    }
}
