using FeverBoard.Game.Launch;
using FeverBoard.Game.Levels;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Desktop;

/// <summary><c>feverboard validate</c>: every level the game scenes list, checked without a window.</summary>
internal static class ValidateCommand
{
    /// <summary>Prints one line per problem and a summary; 0 when every level passes, 1 when any fails.</summary>
    public static int Run(string contentDirectory, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(contentDirectory))
        {
            errors.WriteLine(new ContentFolderMissingException(contentDirectory).Message);
            return ExitCodes.BadContent;
        }
        LevelReport report;
        try
        {
            report = LevelValidator.ValidateContent(contentDirectory);
        }
        catch (SceneFileException e)
        {
            // A broken build list or scene file: no level can be reached to check.
            errors.WriteLine(e.Message);
            return ExitCodes.BadContent;
        }
        foreach (LevelProblem problem in report.Problems)
        {
            output.WriteLine(problem);
        }
        int broken = report.Problems.Select(static p => p.File).Distinct(StringComparer.Ordinal).Count();
        output.WriteLine(report.Passed
            ? $"{report.Levels.Count} levels checked: no problems."
            : $"{report.Levels.Count} levels checked: {Count(report.Problems.Count, "problem")} in {Count(broken, "file")}.");
        return report.Passed ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";
}
