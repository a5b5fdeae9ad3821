namespace FeverBoard.Desktop;

/// <summary>The windowed game.</summary>
internal static class WindowEntry
{
    public static int Run(AppOptions options)
    {
        _ = options;
        Console.Error.WriteLine("The window is not available in this build; run with --headless.");
        return ExitCodes.Failure;
    }
}
