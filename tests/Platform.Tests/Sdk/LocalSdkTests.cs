/*
 * Exercises LocalSocialSdk, LocalAnalyticsSdk and SdkSettings. Init only queues its completion, a
 * later Tick delivers it, and RaiseHide calls the hide callback directly. Several tests call Tick
 * by hand, while one lets HeadlessHost drive it through the nested Ticker. The SDK objects write
 * to _log, which starts empty for each test because xUnit builds a new instance of the class per
 * test.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Platform.Tests.Sdk;

public sealed class LocalSdkTests
{
    private readonly List<string> _log = [];
    private readonly SdkSettings _settings = new() { AppId = "app-1234", ClientToken = "token-5678" };

    [Fact]
    public void Init_completes_on_the_next_tick_exactly_once_and_the_callback_sees_it_initialised()
    {
        var sdk = new LocalSocialSdk(_settings, _log.Add);
        var seenInCallback = new List<bool>();

        sdk.Init(() => seenInCallback.Add(sdk.IsInitialized), null);
        // Init must return before it completes, so a caller can finish its own setup before the
        // callback runs.
        Assert.False(sdk.IsInitialized);
        Assert.Empty(seenInCallback);

        // One entry is expected from three ticks, so a completion left in the queue after delivery
        // would show up as a duplicate.
        sdk.Tick();
        sdk.Tick();
        sdk.Tick();

        Assert.True(sdk.IsInitialized);
        Assert.Equal([true], seenInCallback);
        // The client token must stay out of the log, whereas the app id may appear there.
        Assert.DoesNotContain(_log, line => line.Contains(_settings.ClientToken, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_init_gets_its_own_completion_and_one_requested_from_a_callback_waits_a_frame()
    {
        var sdk = new LocalSocialSdk(_settings, _log.Add);
        var calls = new List<string>();
        sdk.Init(() => calls.Add("first"), null);
        sdk.Init(
            () =>
            {
                calls.Add("second");
                sdk.Init(() => calls.Add("from callback"), null);
            },
            null);

        // This tick delivers the two completions queued before it. The one that "second" queues
        // while the tick is running must wait, so Tick may not drain entries added during its own
        // pass.
        sdk.Tick();
        Assert.Equal(["first", "second"], calls);

        sdk.Tick();
        Assert.Equal(["first", "second", "from callback"], calls);
    }

    [Fact]
    public void RaiseHide_hands_the_shown_state_to_the_latest_hide_callback()
    {
        var sdk = new LocalSocialSdk(_settings, _log.Add);
        // No hide callback is registered yet, so this call only has to return without throwing.
        sdk.RaiseHide(false);
        var stale = new List<bool>();
        var shown = new List<bool>();
        sdk.Init(() => { }, stale.Add);
        sdk.Init(() => { }, shown.Add);

        // The second Init replaced the first one's hide callback, so only the later list may fill.
        sdk.RaiseHide(false);
        sdk.RaiseHide(true);

        Assert.Equal([false, true], shown);
        Assert.Empty(stale);
    }

    [Fact]
    public void The_headless_host_initialises_the_stand_in_on_the_next_frame_and_raises_its_hide_callback()
    {
        using var host = new HeadlessHost();
        var social = new LocalSocialSdk(_settings, _log.Add);
        host.Engine.Social = social;
        host.Engine.AddTicker(new Ticker(social));
        var shown = new List<bool>();
        // One list collects both the completion and the hide states, so the expected values also
        // fix their order: true from the frame, then false and true from the two raises.
        social.Init(() => shown.Add(social.IsInitialized), shown.Add);

        host.Frame();
        host.RaiseHide(false);
        host.RaiseHide(true);

        Assert.Equal([true, false, true], shown);
    }

    [Fact]
    public void The_headless_host_refuses_to_raise_the_hide_callback_without_the_stand_in()
    {
        using var host = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => host.RaiseHide(false));
    }

    private sealed class Ticker(LocalSocialSdk sdk) : FeverBoard.Platform.Scenes.IFrameTicker
    {
        public void Tick() => sdk.Tick();
    }

    [Fact]
    public void Each_call_logs_one_line_and_an_idle_tick_logs_nothing()
    {
        var social = new LocalSocialSdk(_settings, _log.Add);
        var analytics = new LocalAnalyticsSdk(_settings, _log.Add);

        social.Init(() => { }, null);
        social.Tick();
        social.Tick();
        social.ActivateApp();
        social.RaiseHide(false);
        analytics.Initialize();

        // The five lines are Init, the completion in the first Tick, ActivateApp, RaiseHide and
        // Initialize. The second Tick has nothing pending and adds none, which leaves the
        // analytics line at index 4.
        Assert.Equal(5, _log.Count);
        Assert.Contains("app-1234", _log[0], StringComparison.Ordinal);
        Assert.Contains("app-1234", _log[4], StringComparison.Ordinal);
        Assert.True(analytics.IsInitialized);
    }

    [Theory]
    [InlineData(null, null, "local-app-id", "local-client-token")]
    [InlineData("  ", "", "local-app-id", "local-client-token")]
    [InlineData(" app-9 ", "tok-1", "app-9", "tok-1")]
    public void Settings_come_from_the_environment_and_blank_variables_keep_the_placeholders(
        string? appId, string? token, string expectedAppId, string expectedToken)
    {
        var variables = new Dictionary<string, string?>
        {
            [SdkSettings.AppIdVariable] = appId,
            [SdkSettings.ClientTokenVariable] = token,
        };

        // The lookup is passed in as a delegate, so the rows never touch the real process
        // environment. The last row also shows trimming: " app-9 " becomes "app-9".
        SdkSettings settings = SdkSettings.FromEnvironment(name => variables.GetValueOrDefault(name));

        Assert.Equal((expectedAppId, expectedToken), (settings.AppId, settings.ClientToken));
    }
}
