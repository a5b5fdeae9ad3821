using FeverBoard.Desktop.Window;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Tests;

/// <summary>What the log of a run keeps of the failure that ended it.</summary>
public sealed class GameStartupTests : IDisposable
{
    private readonly Engine _engine = new(seed: 1);
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public GameStartupTests()
    {
        _engine.Log.WriteToConsole = false;
        _engine.Log.Listen((level, line) => _log.Add((level, line)));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_start_up_refusal_is_logged_with_its_exit_code()
    {
        int code = GameStartup.Guarded(_engine, () => throw new StartupException("There is no scene named 'x' in the build list."));

        Assert.Equal(1, code);
        Assert.Equal((LogLevel.Error, "The run ended after 0 frames with exit code 1: There is no scene named 'x' in the build list."), Assert.Single(_log));
    }

    // Whatever the run still logs on its way out after a refusal (a recording written, say), and however it ended,
    // the log's last line says how many frames ran and why it ended, once.
    [Theory]
    [InlineData(false, null, "The run ended after 3 frames with exit code 0: its frames ran.")]
    [InlineData(false, "the window was closed", "The run ended after 3 frames with exit code 0: the window was closed.")]
    [InlineData(true, null, "The run ended after 3 frames with exit code 4: The screenshot could not be written.")]
    public void The_last_line_of_the_log_is_the_frames_run_and_why_the_run_ended(bool refuse, string? whyDone, string last)
    {
        int code = GameStartup.Guarded(_engine, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                _engine.Frame(1f / 60f);
            }
            int result = refuse ? GameStartup.Refuse(_engine.Log, "The screenshot could not be written.", 4) : 0;
            _engine.Log.Info("The run was recorded in run.json.");
            return result;
        }, whyDone is null ? null : () => whyDone);

        Assert.Equal(refuse ? 4 : 0, code);
        Assert.Equal(last, _log[^1].Line);
        Assert.Single(_log, l => l.Line.StartsWith("The run ended", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fault_of_the_game_is_logged_with_its_stack_trace_and_still_ends_the_run()
    {
        var fault = Assert.Throws<InvalidOperationException>(() => GameStartup.Guarded(_engine, () =>
        {
            _engine.Frame(1f / 60f);
            throw new InvalidOperationException("broken state");
        }));

        Assert.Equal("broken state", fault.Message);
        Assert.Equal(2, _log.Count);
        Assert.All(_log, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.StartsWith("A fault of the game: System.InvalidOperationException: broken state", _log[0].Line, StringComparison.Ordinal);
        Assert.Contains(nameof(A_fault_of_the_game_is_logged_with_its_stack_trace_and_still_ends_the_run), _log[0].Line, StringComparison.Ordinal);
        Assert.Equal("The run ended after 1 frames with a fault of the game (System.InvalidOperationException: broken state); the runtime ends the process as an unhandled exception (exit code 134 on Linux).", _log[1].Line);
    }

    [Fact]
    public void A_run_in_which_a_component_threw_during_play_is_no_success_and_says_which_first()
    {
        SceneObject fan = _engine.CreateObject("Fan", _engine.CreateObject("Audience").Transform);
        _engine.ReportPlayFault("CAudience.OnFrame", fan, new ArgumentOutOfRangeException("index"));
        _engine.ReportPlayFault("CAudience.OnFrame", fan, new ArgumentOutOfRangeException("index"));

        int code = GameStartup.Outcome(_engine, ExitCodes.Ok);

        Assert.Equal(ExitCodes.SetupFailed, code);
        string last = _log[^1].Line;
        Assert.StartsWith("The run ended with exit code 3: 2 fault(s) of a component during play; the first: CAudience.OnFrame on 'Audience/Fan' failed: ArgumentOutOfRangeException", last, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', last);
    }

    // The window reads the content on a thread of its own while it opens: a failure there wrapped in another
    // exception would no longer be the one-sentence content error, and game code or services started there
    // would run before the window is known to open.
    [Fact]
    public void A_staging_failure_reaches_the_window_thread_as_it_was_thrown()
    {
        var staging = new StartStaging(_engine, () => throw new ContentFolderMissingException("nowhere"), null);

        var e = Assert.Throws<ContentFolderMissingException>(() => staging.Finish());
        Assert.Contains("nowhere", e.Message, StringComparison.Ordinal);
    }

    // The game enters on the staging thread while the window's thread makes the renderer: only once the window has
    // said it is open, never when the run ends first, and with a failure there reaching the window's thread.
    [Fact]
    public void The_start_is_entered_on_the_staging_thread_only_once_the_window_is_open()
    {
        int window = Environment.CurrentManagedThreadId;
        int? enteredOn = null;
        var staging = new StartStaging(_engine, () => () => enteredOn = Environment.CurrentManagedThreadId, null);

        staging.Enter();
        staging.Finish();

        Assert.NotNull(enteredOn);
        Assert.NotEqual(window, enteredOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_that_ends_before_the_window_opens_never_enters(bool abandon)
    {
        bool entered = false;
        var staging = new StartStaging(_engine, () => () => entered = true, null);

        if (abandon)
        {
            staging.Abandon();
        }
        else
        {
            staging.Finish();
        }

        Assert.False(entered);
    }

    [Fact]
    public void A_failure_while_entering_reaches_the_window_thread_as_it_was_thrown()
    {
        var staging = new StartStaging(_engine, () => () => throw new StartupException("The data folder 'x' cannot be used: denied"), null);

        staging.Enter();

        var e = Assert.Throws<StartupException>(staging.Finish);
        Assert.StartsWith("The data folder 'x'", e.Message, StringComparison.Ordinal);
    }
}
