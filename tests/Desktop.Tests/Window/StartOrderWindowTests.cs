using FeverBoard.Desktop.Audio;

namespace FeverBoard.Desktop.Tests.Window;

/// <summary>
/// What the window's start leaves behind now that the audio device opens on a thread of its own beside the first
/// frame, and the start records which methods it compiled.
/// </summary>
public sealed class StartOrderWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_two_frame_run_waits_for_the_audio_device_and_keeps_raylibs_audio_lines_out()
    {
        string data = Path.Join(_dir, "data");
        GameProcess.Result run = GameProcess.Run(_dir, window: true, ["--scene", "1", "--frames", "2", "--seed", "1", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        string log = File.ReadAllText(Path.Join(data, "feverboard.log"));
        Assert.Contains("First frame shown.", log, StringComparison.Ordinal);
        // The device is still opening when the second frame ends; the run waits for it, so a machine without one
        // (Xvfb has none) still gets its one line, and raylib's own lines about the device stay out.
        Assert.True(log.Split('\n').Count(l => l.Contains(RaylibSoundOutput.NoDeviceLine, StringComparison.Ordinal)) <= 1, log);
        foreach (string noise in (string[])["AUDIO:", "miniaudio", "ALSA", "INFO:"])
        {
            Assert.DoesNotContain(noise, log + run.Output + run.Error, StringComparison.Ordinal);
        }
        // The data folder was made by this run, which records its start for the next one from then on.
        Assert.True(File.Exists(Path.Join(data, StartupProfile.FileName)));
    }

    [Fact]
    public void A_headless_run_leaves_no_record_of_its_start()
    {
        string data = Directory.CreateDirectory(Path.Join(_dir, "data")).FullName;
        GameProcess.Result run = GameProcess.Run(_dir, window: false, ["--headless", "--scene", "1", "--frames", "2", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.False(File.Exists(Path.Join(data, StartupProfile.FileName)));
    }
}
