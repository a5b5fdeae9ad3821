using FeverBoard.Platform.Sdk;

namespace FeverBoard.Game.Core;

/// <summary>Starts the social SDK and pauses the game while the SDK hides it.</summary>
public class CFacebookManager : CSingletonComponent<CFacebookManager>
{
    /// <summary>The SDK's init-complete callback: logs the app activation, or one debug line when the SDK failed.</summary>
    public void InitCallback()
    {
        ISocialSdk? sdk = Engine.Social;
        if (sdk is { IsInitialized: true })
        {
            sdk.ActivateApp();
        }
        else
        {
            Log.Info("Failed to initialise the social SDK.");
        }
    }

    /// <summary>The SDK's hide callback: time stands still while the game is hidden and runs at 1 when shown again.</summary>
    public void OnHideApp(bool isGameShown) => Engine.Time.TimeScale = isGameShown ? 1f : 0f;

    protected override void OnCreate()
    {
        ISocialSdk? sdk = Engine.Social;
        if (sdk is null)
        {
            // A host without the SDK is a game that runs without it, as after a failed start.
            InitCallback();
            return;
        }
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        sdk.Init(InitCallback, OnHideApp);
    }
}
