using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.UI;

/// <summary>The repository's content folder, so content tests see the files as edited, not a stale copy.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SceneFileLoader.BuildListFile)) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above the test binaries.");
    }
}
