using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Hosting;

/// <summary>
/// The per-user services a running game needs, installed into an engine by any host: the log file and the
/// preferences store in the data folder, and the local social and analytics SDK stand-ins.
/// </summary>
public sealed class GameServices
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string LogFileName = "feverboard.log";

    private GameServices(LocalSocialSdk social, LocalAnalyticsSdk analytics)
    {
        Social = social;
        Analytics = analytics;
    }

    public LocalSocialSdk Social { get; }

    public LocalAnalyticsSdk Analytics { get; }

    /// <summary>
    /// Installs the services into <paramref name="engine"/>, keeping files in <paramref name="dataDirectory"/> (created
    /// when missing; null for the platform default). The social SDK is ticked at frame step 6.
    /// </summary>
    public static GameServices Install(Engine engine, string? dataDirectory, SdkSettings? settings = null)
    {
        string dir = dataDirectory ?? DataDirectory.Default();
        DataFolder.Create(dir);
        engine.Log.OpenFile(Path.Join(dir, LogFileName));
        engine.Preferences = new PreferencesStore(dir, engine.Log.Warning);
        settings ??= new SdkSettings();
        var services = new GameServices(new LocalSocialSdk(settings, engine.Log.Info), new LocalAnalyticsSdk(settings, engine.Log.Info));
        engine.Social = services.Social;
        engine.Analytics = services.Analytics;
        engine.AddTicker(new SocialTicker(services.Social));
        return services;
    }

    private sealed class SocialTicker(LocalSocialSdk sdk) : IFrameTicker
    {
        public void Tick() => sdk.Tick();
    }
}
