namespace FeverBoard.Platform.Sdk;

/// <summary>The analytics SDK as the game uses it. Main thread only.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the analytics session.</summary>
    void Initialize();
}
