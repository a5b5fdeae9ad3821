using System.Globalization;
using FeverBoard.SaveCrashProbe;

// Usage:
//   SaveCrashProbe write <data directory>          saves both records without pause until killed
//   SaveCrashProbe kill <kills> <data directory> [seed]   kills such a writer that many times and prints the figures
if (args is ["write", string dir])
{
    SaveWriter.Run(dir, Console.Out);
    return 0;
}
if (args is ["kill", string count, string folder, ..] && int.TryParse(count, CultureInfo.InvariantCulture, out int kills) && kills > 0)
{
    int seed = args.Length > 3 && int.TryParse(args[3], CultureInfo.InvariantCulture, out int s) ? s : 1;
    KillFigures figures = KillRun.Run(kills, folder, seed, KillRun.ProbeDll(typeof(KillRun).Assembly.Location));
    Console.Out.WriteLine(figures.ToString());
    return figures.AllHeld ? 0 : 1;
}
Console.Error.WriteLine("usage: SaveCrashProbe write DIR | SaveCrashProbe kill COUNT DIR [SEED]");
return 2;
