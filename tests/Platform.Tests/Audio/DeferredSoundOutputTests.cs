/*
 * Drives a sound output whose device arrives through a task that the tests complete, fail or leave
 * pending by hand. Calls made before that are either kept for the device or dropped, and the first
 * call after it takes the device over. Failures reach a list through the callback given to the
 * constructor, so the tests can count them.
 */
using FeverBoard.Platform.Audio;

namespace FeverBoard.Platform.Tests.Audio;

/// <summary>
/// The sound output whose device opens on another thread: nothing reaches the device before it is handed over,
/// what was loaded meanwhile is not lost, and a failed opening leaves a silent game with one line saying why.
/// </summary>
public sealed class DeferredSoundOutputTests : IDisposable
{
    private readonly TaskCompletionSource<ISoundOutput> _opening = new();
    private readonly List<Exception> _failures = [];
    private readonly DeferredSoundOutput _output;

    public DeferredSoundOutputTests() => _output = new DeferredSoundOutput(_opening.Task, _failures.Add);

    /// <summary>
    /// Runs after each test, even one that has disposed the output itself, so disposing has to be
    /// repeatable.
    /// </summary>
    public void Dispose() => _output.Dispose(TimeSpan.Zero);

    /// <summary>
    /// The sample value marks which of two clips with the same name was kept.
    /// </summary>
    private static SoundClip Clip(string name, short sample = 1) => new(name, [sample, sample]);

    [Fact]
    public void Sounds_asked_for_while_the_device_opens_are_dropped_and_clips_kept_for_it()
    {
        _output.Load(Clip("eClick", 1));
        _output.Load(Clip("eGate"));
        _output.Load(Clip("eClick", 2));
        _output.Play("eClick");
        Assert.False(_output.IsSettled);

        var device = new RecordingSoundOutput();
        _opening.SetResult(device);
        // Completing the task hands nothing over by itself; that waits for the next call on the
        // output.
        Assert.Empty(device.Clips);

        _output.Play("eGate", 0.5f, 2f);

        // Taken over at the first call after the opening: the kept clips first, the later one under a name winning.
        Assert.True(_output.IsSettled);
        Assert.Equal(["eClick", "eGate"], device.Clips.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, device.Clips["eClick"].Samples[0]);
        // The earlier request for eClick is missing although its clip was kept: a late click would
        // be out of place, so plays are not queued.
        Assert.Equal([new RecordingSoundOutput.PlayRequest("eGate", 0.5f, 2f)], device.Played);
        _output.Load(Clip("eWin"));
        Assert.True(device.Clips.ContainsKey("eWin"));
        Assert.Empty(_failures);
    }

    [Fact]
    public void The_latest_volumes_music_and_cue_set_while_the_device_opens_reach_it_when_it_is_taken_over()
    {
        // Ten samples with a beat of five, since a track's length has to be a whole number of
        // beats.
        var track = new MusicTrack([new short[10]], 5, "eWin");
        _output.SetMix(new SoundMix(1f, 1f, 1f));
        _output.SetMix(new SoundMix(0.3f, 0.2f, 0.1f));
        _output.LoadMusic(track);
        _output.SetMusic(new MusicCue(true, 2, 0.5f));

        var device = new RecordingSoundOutput();
        _opening.SetResult(device);
        // Takes the device over without a sound being played, as a silent frame would.
        _output.Advance();

        Assert.Equal(new SoundMix(0.3f, 0.2f, 0.1f), device.Mix);
        Assert.Same(track, device.Music);
        Assert.Equal(new MusicCue(true, 2, 0.5f), device.Cue);
        // Once the device is in place, a new mix goes straight through to it.
        _output.SetMix(SoundMix.Silent);
        Assert.Equal(SoundMix.Silent, device.Mix);
    }

    [Fact]
    public void A_failed_opening_is_told_once_and_leaves_the_output_silent()
    {
        _output.Load(Clip("eClick"));
        _opening.SetException(new DllNotFoundException("no audio library"));

        _output.Play("eClick");
        _output.Load(Clip("eGate"));
        _output.Play("eGate");
        // Each call since the failure, this one included, meets the same failed task, yet the list
        // below holds one entry.
        _output.Dispose();

        Exception failure = Assert.Single(_failures);
        Assert.IsType<DllNotFoundException>(failure);
        Assert.True(_output.IsSettled);
        Assert.Null(_output.Output);
    }

    [Fact]
    public void Disposing_releases_a_device_that_opened_even_if_nothing_was_played()
    {
        var device = new DisposableOutput();
        _opening.SetResult(device);

        // No call came between the opening and this one, so Dispose has to pick up the finished
        // device itself. The second call must not release it again.
        _output.Dispose();
        _output.Dispose();

        Assert.Equal(1, device.Disposals);
        _output.Play("eClick");
        Assert.Empty(device.Played);
    }

    [Fact]
    public void Disposing_does_not_wait_past_its_patience_for_an_opening_that_never_ends()
    {
        // With zero patience it gives up on the pending task at once instead of blocking the test.
        _output.Dispose(TimeSpan.Zero);

        // The device that turns up after the end is never touched: the process's end closes it.
        var late = new DisposableOutput();
        _opening.SetResult(late);
        _output.Play("eClick");
        _output.Load(Clip("eClick"));
        Assert.Empty(late.Played);
        Assert.Equal(0, late.Disposals);
        // Giving up on an opening is not reported as a failure.
        Assert.Empty(_failures);
    }

    private sealed class DisposableOutput : ISoundOutput, IDisposable
    {
        public int Disposals { get; private set; }

        public List<string> Played { get; } = [];

        public void Load(SoundClip clip)
        {
        }

        public void Play(string name, float volume = 1f, float pitch = 1f) => Played.Add(name);

        public void Dispose() => Disposals++;
    }
}
