namespace FeverBoard.Platform.Scenes.Files;

public sealed partial class SceneFileLoader
{
    /// <summary>
    /// Reads and stages every scene of the build list, every template and every data asset, and drops what it made:
    /// a malformed file then stops the game at start, naming it, instead of ending it when that file is first
    /// needed mid-game. Templates and assets stay loaded, as they would be once used.
    /// </summary>
    /// <exception cref="SceneFileException">The first malformed file met.</exception>
    public void CheckAll()
    {
        foreach (BuildEntry entry in Engine.BuildList.Indexed.Concat(Engine.BuildList.ByNameOnly))
        {
            // Staged objects are dormant (never registered with the engine), so dropping them is enough.
            _ = Stage(entry);
        }
        foreach (string file in Folder.Files("templates", "*.json"))
        {
            LoadTemplate(file["templates/".Length..^".json".Length], referencedAt: null);
        }
        foreach (string name in DataAssetNames("data"))
        {
            LoadAsset(name, referencedAt: null);
        }
    }

    // Every data/NAME.json below data/, by the name fields use for it; animation files, the layer matrix and the
    // physics settings are read by their own readers when the content is attached.
    private IEnumerable<string> DataAssetNames(string folder)
    {
        foreach (string file in Folder.Files(folder, "*.json"))
        {
            if (!PhysicsContent.IsPhysicsFile(file))
            {
                yield return file["data/".Length..^".json".Length];
            }
        }
        string full = Folder.FullPath(folder, referencedAt: null);
        if (!Directory.Exists(full))
        {
            yield break;
        }
        foreach (string sub in Directory.EnumerateDirectories(full).Select(Path.GetFileName).Order(StringComparer.Ordinal)!)
        {
            string relative = $"{folder}/{sub}";
            if (relative == AnimationContent.Folder)
            {
                continue;
            }
            foreach (string name in DataAssetNames(relative))
            {
                yield return name;
            }
        }
    }
}
