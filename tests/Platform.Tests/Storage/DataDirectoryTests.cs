/*
 * Checks how DataDirectory.Resolve picks the per-user folder for each operating system. The
 * system, the variable lookup and the base folders are all passed in, so every row runs on any
 * machine without reading its real environment.
 */
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

public sealed class DataDirectoryTests
{
    private const string Home = "/home/player";
    private const string AppData = "/roaming";

    [Theory]
    [InlineData("Unix", "/xdg/config", "/xdg/config")]
    [InlineData("Unix", null, Home + "/.config")]
    [InlineData("Unix", "", Home + "/.config")]
    // The XDG rules say a relative value is invalid and must be ignored.
    [InlineData("Unix", "relative/config", Home + "/.config")]
    [InlineData("Windows", "/xdg/config", AppData)]
    [InlineData("MacOs", "/xdg/config", Home + "/Library/Application Support")]
    public void Each_system_uses_its_own_user_folder(string os, string? xdgConfigHome, string expectedRoot)
    {
        // Enum.Parse throws on an unknown name, so renaming a member of Os breaks these rows only
        // when they run.
        string directory = DataDirectory.Resolve(Enum.Parse<DataDirectory.Os>(os), Environment(xdgConfigHome), Home, AppData, "FeverBoard");

        Assert.Equal(Path.Combine(expectedRoot, "FeverBoard"), directory);
    }

    [Theory]
    [InlineData("Unix")]
    [InlineData("MacOs")]
    [InlineData("Windows")]
    public void Without_a_user_folder_it_refuses_rather_than_using_the_working_directory(string os)
    {
        DataDirectory.Os system = Enum.Parse<DataDirectory.Os>(os);
        // With an empty root, combining paths would leave just "FeverBoard", a relative path that
        // resolves against the working directory.
        Assert.Throws<InvalidOperationException>(() => DataDirectory.Resolve(system, Environment(null), "", "", "FeverBoard"));
    }

    /// <summary>
    /// Any other name reads as unset, so a result cannot depend on a variable the row did not give.
    /// </summary>
    private static Func<string, string?> Environment(string? xdgConfigHome) =>
        name => name == "XDG_CONFIG_HOME" ? xdgConfigHome : null;
}
