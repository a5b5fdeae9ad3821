namespace FeverBoard.Platform.Sdk;

/// <summary>The social SDK as the game uses it. Main thread only; callbacks run on the main thread.</summary>
public interface ISocialSdk
{
    /// <summary>Whether initialisation has completed successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts initialisation. <paramref name="onInitComplete"/> is called once when it has finished (check
    /// <see cref="IsInitialized"/> for success); <paramref name="onHideUnity"/> is called with false when the SDK
    /// hides the game and with true when the game is shown again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool>? onHideUnity);

    /// <summary>Logs the app-activation event.</summary>
    void ActivateApp();
}
