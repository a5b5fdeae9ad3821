namespace FeverBoard.Platform.Sdk;

/// <summary>An offline analytics SDK that only logs. Main thread only.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    private readonly SdkSettings _settings;
    private readonly Action<string> _log;

    /// <summary>Creates the stand-in; <paramref name="log"/> receives one line per call.</summary>
    public LocalAnalyticsSdk(SdkSettings settings, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        _settings = settings;
        _log = log;
    }

    /// <summary>Whether <see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void Initialize()
    {
        _log(IsInitialized
            ? "Analytics SDK (local): already initialised."
            : $"Analytics SDK (local): initialised for app {_settings.AppId}.");
        IsInitialized = true;
    }
}
