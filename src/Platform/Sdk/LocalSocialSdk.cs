namespace FeverBoard.Platform.Sdk;

/// <summary>
/// An offline social SDK: initialisation completes successfully on the next <see cref="Tick"/>, and the host raises
/// the hide callback through <see cref="RaiseHide"/> when the window is minimised or restored. Every call writes one
/// log line. Main thread only: callbacks run inside <see cref="Tick"/> and <see cref="RaiseHide"/>.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly SdkSettings _settings;
    private readonly Action<string> _log;
    private readonly Queue<Action> _pendingInit = new();
    private Action<bool>? _onHide;

    /// <summary>Creates the stand-in; <paramref name="log"/> receives one line per call.</summary>
    public LocalSocialSdk(SdkSettings settings, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        _settings = settings;
        _log = log;
    }

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    /// <remarks>Completion is deferred to the next <see cref="Tick"/>, as a real SDK answers asynchronously. Every
    /// call gets its own completion; the latest hide callback replaces an earlier one.</remarks>
    public void Init(Action onInitComplete, Action<bool>? onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _pendingInit.Enqueue(onInitComplete);
        _onHide = onHideUnity;
        _log($"Social SDK (local): init requested for app {_settings.AppId}.");
    }

    /// <inheritdoc/>
    public void ActivateApp() =>
        _log(IsInitialized
            ? $"Social SDK (local): app activation logged for app {_settings.AppId}."
            : "Social SDK (local): app activation ignored, the SDK is not initialised.");

    /// <summary>
    /// Called by the engine once per frame: completes the initialisations requested before this frame. Callbacks
    /// that request another initialisation are answered on the following frame. Allocates nothing.
    /// </summary>
    public void Tick()
    {
        int due = _pendingInit.Count;
        if (due == 0)
        {
            return;
        }
        IsInitialized = true;
        _log($"Social SDK (local): initialised for app {_settings.AppId}.");
        for (int i = 0; i < due; i++)
        {
            // Dequeued before the call, so a throwing callback is never called twice.
            _pendingInit.Dequeue()();
        }
    }

    /// <summary>
    /// Called by the host when the window is minimised (<paramref name="shown"/> false) or restored (true); passes
    /// the state to the hide callback given to <see cref="Init"/>, if any.
    /// </summary>
    public void RaiseHide(bool shown)
    {
        _log($"Social SDK (local): game {(shown ? "shown" : "hidden")}.");
        HideRaised?.Invoke(shown);
        _onHide?.Invoke(shown);
    }

    /// <summary>Raised with <see cref="RaiseHide"/>'s argument before the game's callback runs, e.g. for a run's recorder.</summary>
    internal event Action<bool>? HideRaised;
}
