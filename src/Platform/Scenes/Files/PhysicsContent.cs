namespace FeverBoard.Platform.Scenes.Files;

/// <summary>The physics side of a content folder: the layer collision matrix in data/layers.json.</summary>
internal static class PhysicsContent
{
    public const string LayerMatrixFile = "data/layers.json";

    public static void Install(SceneFileLoader loader) => LoadLayerMatrix(loader);

    /// <summary>Loads the matrix when the content has one; without it every layer collides with every other.</summary>
    public static void LoadLayerMatrix(SceneFileLoader loader)
    {
        if (loader.Folder.HasFile(LayerMatrixFile))
        {
            loader.Engine.Physics.LoadLayerMatrix(loader.Folder.ReadText(LayerMatrixFile, referencedAt: null), loader.Folder.DisplayPath(LayerMatrixFile));
        }
    }
}
