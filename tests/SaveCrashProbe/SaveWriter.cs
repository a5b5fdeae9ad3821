using System.Globalization;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.SaveCrashProbe;

/// <summary>
/// Saves through the game's own save manager without pause. Save number n writes money n and sound n, so a reader
/// can tell a mixed pair (one record of one save, the other of another) from a whole one.
/// </summary>
public static class SaveWriter
{
    /// <summary>Writes "saved N" after each save returns; store warnings as "WARN text".</summary>
    public static void Run(string dataDirectory, TextWriter output)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.Log.Listen((level, line) =>
        {
            if (level != LogLevel.Info)
            {
                output.WriteLine("WARN " + line.ReplaceLineEndings(" "));
            }
        });
        new GameLaunch(host.Engine) { DataDirectory = dataDirectory }.Start();
        CSaveManager save = host.Engine.CreateObject("save").AddComponent<CSaveManager>();
        long n = CSaveManager.m_status.m_Money;
        while (true)
        {
            n++;
            Stamp(n);
            save.Save();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {n}"));
            output.Flush();
        }
    }

    /// <summary>The records of save number <paramref name="n"/>.</summary>
    public static void Stamp(long n)
    {
        CSaveManager.m_status.m_Money = (int)n;
        CSaveManager.m_status.m_LevelIndex = (int)(n % 6);
        CSaveManager.m_config.m_Sound = (int)n;
        CSaveManager.m_config.m_Vibrate = (int)(n % 2);
    }
}
