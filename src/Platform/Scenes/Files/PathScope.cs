namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// What object paths in one file are relative to: in a scene file the first segment names a root object of the
/// scene; in a template file a path starts below the template's root ("" or "." is the root itself). Data asset
/// files have no objects, so they cannot use paths.
/// </summary>
internal sealed class PathScope
{
    private PathScope(List<SceneObject>? sceneRoots) => SceneRoots = sceneRoots;

    internal List<SceneObject>? SceneRoots { get; }

    /// <summary>The template's root, set once it is made.</summary>
    public SceneObject? Root { get; set; }

    internal bool AllowsPaths => SceneRoots is not null || Root is not null;

    internal static PathScope ForScene() => new([]);

    internal static PathScope ForTemplate() => new(null);

    internal static PathScope ForAsset() => new(null);

    public SceneObject? Find(string path)
    {
        string p = path.Trim('/');
        if (Root is not null)
        {
            return p is "" or "." ? Root : Root.Transform.Find(p)?.SceneObject;
        }
        if (SceneRoots is null)
        {
            return null;
        }
        int slash = p.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? p : p[..slash];
        foreach (SceneObject root in SceneRoots)
        {
            if (root.Name == first)
            {
                return slash < 0 ? root : root.Transform.Find(p[(slash + 1)..])?.SceneObject;
            }
        }
        return null;
    }
}
