using System.Buffers.Binary;
using FeverBoard.Desktop.Tests.Window;

namespace FeverBoard.Desktop.Tests;

/// <summary>
/// <c>--audio-out FILE.wav</c> as the built executable runs it: the file holds the run's mix at the game's clock,
/// and a path it cannot use is one sentence before anything runs.
/// </summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameProcess.Result Run(params string[] args) => GameProcess.Run(_dir, window: false, args);

    [Fact]
    public void A_headless_run_writes_a_wav_as_long_as_its_frames_at_the_games_clock()
    {
        GameProcess.Result run = Run("--headless", "--autoplay", "--frames", "300", "--seed", "1", "--data-dir", Path.Join(_dir, "data"), "--audio-out", "run.wav");

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        byte[] file = File.ReadAllBytes(Path.Join(_dir, "run.wav"));
        // 300 frames of 1/60 s: five seconds of 44.1 kHz mono 16-bit samples, and the header says so.
        int samples = 5 * 44_100;
        Assert.Equal(44 + (2 * samples), file.Length);
        Assert.Equal((uint)(2 * samples), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40)));
        int peak = 0;
        for (int i = 44; i < file.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(i))));
        }
        // The music plays from the ready screen on, under the limiter's ceiling.
        Assert.InRange(peak, 1000, 29_200);
    }

    [Fact]
    public void Two_runs_of_one_seed_write_the_same_file()
    {
        foreach (string name in (string[])["a", "b"])
        {
            GameProcess.Result run = Run("--headless", "--autoplay", "--frames", "240", "--seed", "3", "--data-dir", Path.Join(_dir, name), "--audio-out", name + ".wav");
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
        }
        Assert.Equal(File.ReadAllBytes(Path.Join(_dir, "a.wav")), File.ReadAllBytes(Path.Join(_dir, "b.wav")));
    }

    [Fact]
    public void A_pause_holds_the_mix_silent_and_the_music_goes_on_after_it()
    {
        // Start pauses at frame 200 and again (resuming) at frame 320.
        File.WriteAllText(
            Path.Join(_dir, "pause.pad.json"),
            """[{ "frame": 200, "pad": ["start"] }, { "frame": 203 }, { "frame": 320, "pad": ["start"] }, { "frame": 323 }]""");
        GameProcess.Result run = Run("--headless", "--autoplay", "--frames", "420", "--seed", "1", "--data-dir", Path.Join(_dir, "data"), "--pad-script", "pause.pad.json", "--audio-out", "run.wav");

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        byte[] file = File.ReadAllBytes(Path.Join(_dir, "run.wav"));
        int Peak(int fromFrame, int toFrame)
        {
            int peak = 0;
            for (int i = fromFrame * 735; i < toFrame * 735; i++)
            {
                peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (2 * i)))));
            }
            return peak;
        }
        Assert.InRange(Peak(150, 199), 1000, 29_200);
        // A frame for the pause to take hold and 10 ms of fade, then nothing until the resume.
        Assert.Equal(0, Peak(202, 320));
        Assert.InRange(Peak(322, 420), 1000, 29_200);
    }

    [Theory]
    [InlineData("run.mp3", "--audio-out writes a WAV file: give a path ending in .wav, not 'run.mp3'.")]
    [InlineData("no-such-folder/run.wav", "The audio file 'no-such-folder/run.wav' could not be written: ")]
    public void A_path_that_cannot_take_the_wav_is_one_sentence_and_exit_one(string path, string sentence)
    {
        GameProcess.Result run = Run("--headless", "--frames", "5", "--data-dir", Path.Join(_dir, "data"), "--audio-out", path);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(sentence, run.Error.Trim(), StringComparison.Ordinal);
        Assert.Single(run.Error.Trim().Split('\n'));
    }
}
