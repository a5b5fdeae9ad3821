namespace FeverBoard.Platform.Scenes.Files;

/// <summary>The physics side of a content folder: the layer collision matrix in data/layers.json and the solver settings in data/physics.json.</summary>
internal static class PhysicsContent
{
    internal const string LayerMatrixFile = "data/layers.json";

    internal const string SettingsFile = "data/physics.json";

    /// <summary>Whether <paramref name="file"/> is read by the physics rather than as a data asset.</summary>
    internal static bool IsPhysicsFile(string file) => file is LayerMatrixFile or SettingsFile;

    public static void Install(SceneFileLoader loader)
    {
        LoadLayerMatrix(loader);
        LoadSettings(loader);
    }

    /// <summary>Loads the matrix when the content has one; without it every layer collides with every other.</summary>
    internal static void LoadLayerMatrix(SceneFileLoader loader)
    {
        if (loader.Folder.HasFile(LayerMatrixFile))
        {
            loader.Engine.Physics.LoadLayerMatrix(loader.Folder.ReadText(LayerMatrixFile, referencedAt: null), loader.Folder.DisplayPath(LayerMatrixFile));
        }
    }

    /// <summary>Applies the solver settings when the content has them; without them the physics keeps its defaults.</summary>
    internal static void LoadSettings(SceneFileLoader loader)
    {
        if (loader.Folder.HasFile(SettingsFile))
        {
            loader.Engine.Physics.LoadSettings(loader.Folder.ReadText(SettingsFile, referencedAt: null), loader.Folder.DisplayPath(SettingsFile));
        }
    }
}
