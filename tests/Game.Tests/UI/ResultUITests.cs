/*
 * Checks when ResultUI presents its card, by stepping a headless host in quarter-second frames and
 * reading the animator that sits beside it. The constructor leaves that animator disabled, so its
 * enabled flag tells whether a card has been presented, and its success flag tells which one. The
 * tests with a delay call a show method, run a counted number of frames and compare these flags
 * with what should be due by then.
 */
using FeverBoard.Game.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.UI;

public sealed class ResultUITests : IDisposable
{
    // Quarter-second frames add up exactly (and stay below the 1/3 s cap of a frame's game time),
    // so "after 4 s" is frame 16 without rounding slack.
    private const float Step = 0.25f;

    private readonly HeadlessHost _host = new();
    private readonly Animator _animator;
    private readonly ResultUI _result;

    public ResultUITests()
    {
        using (_host.Engine.BeginConstruction())
        {
            SceneObject screen = _host.Engine.CreateObject("Result");
            _animator = screen.AddComponent<Animator>();
            _animator.Enabled = false;
            _result = screen.AddComponent<ResultUI>();
        }
        _host.Frame(Step);
    }

    private (bool Enabled, bool Success) Look => (_animator.Enabled, _animator.GetBool("success"));

    [Fact]
    public void Success_waits_four_seconds_of_game_time_then_enables_the_animator_with_success_true()
    {
        _result.ShowSuccessUI(4f);
        // Fifteen frames make 3.75 s, the last step before the wait is over; the sixteenth reaches
        // 4 s.
        _host.Run(15, Step);
        Assert.Equal((false, false), Look);

        _host.Frame(Step);
        Assert.Equal((true, true), Look);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_zero_or_less_shows_at_once_without_a_routine(float delay)
    {
        _result.ShowSuccessUI(delay);
        Assert.Equal((true, true), Look);

        // With no routine, deactivating the screen cannot hold anything back.
        _result.SceneObject.SetActive(false);
        // The first call left success at true, so a false can only come from this one, made while
        // the object is inactive.
        _result.ShowFailedUI(delay);
        Assert.False(_animator.GetBool("success"));
    }

    // A screen kept hidden by its scene until the end would throw from its routine and leave the level with no card.
    [Fact]
    public void A_hidden_screen_shows_its_object_and_its_card_after_the_delay()
    {
        _result.SceneObject.SetActive(false);

        _result.ShowSuccessUI(4f);
        Assert.True(_result.SceneObject.ActiveSelf);
        _host.Run(16, Step);

        Assert.Equal((true, true), Look);
    }

    /// <summary>
    /// The two waits run side by side and neither cancels the other: the failure comes at frame 8
    /// (2 s), the success at frame 16 (4 s), and the later one has the last word on the flag.
    /// </summary>
    [Fact]
    public void Failure_after_two_seconds_then_success_again_at_four()
    {
        _result.ShowSuccessUI(4f);
        _result.ShowFailedUI(2f);
        _host.Run(7, Step);
        Assert.Equal((false, false), Look);

        _host.Frame(Step);
        Assert.Equal((true, false), Look);

        _host.Run(7, Step);
        Assert.Equal((true, false), Look);
        _host.Frame(Step);
        Assert.Equal((true, true), Look);
    }

    [Fact]
    public void The_wait_stands_still_while_time_is_stopped()
    {
        _result.ShowSuccessUI(1f);
        _host.Engine.Time.TimeScale = 0f;
        // Twenty frames would be 5 s, five times the wait, yet at scale 0 they add no game time;
        // the four at scale 1 supply the whole second.
        _host.Run(20, Step);
        Assert.False(_animator.Enabled);

        _host.Engine.Time.TimeScale = 1f;
        _host.Run(4, Step);
        Assert.True(_animator.Enabled);
    }

    [Fact]
    public void Deactivating_the_screen_during_the_wait_cancels_the_presentation()
    {
        _result.ShowSuccessUI(1f);
        _host.Frame(Step);
        _result.SceneObject.SetActive(false);
        _result.SceneObject.SetActive(true);
        // Six frames make 1.5 s, so even a wait started afresh by the reactivation would have
        // ended by now.
        _host.Run(6, Step);

        Assert.False(_animator.Enabled);
    }

    public void Dispose() => _host.Dispose();
}
