/*
 * Feeds a MinimizeWatcher one minimized flag per frame and checks which visibility callbacks come
 * out of the social SDK, and that the state is tracked without an SDK.
 */
using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class MinimizeWatcherTests
{
    [Fact]
    public void Minimise_and_restore_raise_hidden_then_shown_once_each()
    {
        var sdk = new LocalSocialSdk(new SdkSettings(), _ => { });
        var seen = new List<bool>();
        sdk.Init(() => { }, seen.Add);
        var watcher = new MinimizeWatcher();

        // The leading false matches a new watcher's state and raises nothing; the second, fifth
        // and last entries change it, giving the three expected callbacks.
        foreach (bool minimized in (bool[])[false, true, true, true, false, false, true])
        {
            watcher.Update(minimized, sdk);
        }

        // false is "hidden", true is "shown"; frames that repeat the state raise nothing.
        Assert.Equal([false, true, false], seen);
        Assert.True(watcher.IsMinimized);
    }

    [Fact]
    public void Without_a_social_sdk_the_state_is_still_tracked()
    {
        var watcher = new MinimizeWatcher();
        watcher.Update(true, null);
        Assert.True(watcher.IsMinimized);
    }
}
