/*
 * Passes the arguments to StartupProfile before they are parsed, then runs headless or windowed by
 * options.Headless.
 */
namespace FeverBoard.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartupProfile.StartEarly(args);
        return AppCommandLine.Run(args, Console.Out, Console.Error, options => options.Headless ? HeadlessRun.Run(options) : WindowEntry.Run(options));
    }
}
