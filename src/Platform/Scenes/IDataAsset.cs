namespace FeverBoard.Platform.Scenes;

/// <summary>
/// A designer-edited asset kept in its own file under content/data and loaded by name (colour tables, controllers,
/// level data). Assets are shared: template copies point at the same instance instead of copying it.
/// </summary>
public interface IDataAsset
{
    /// <summary>Called once after the loader has filled every designer field, to build derived tables.</summary>
    void OnLoaded()
    {
    }
}
