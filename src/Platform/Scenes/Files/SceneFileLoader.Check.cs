namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// A scene of the build as the start check read it: its objects made in the staging area, dormant and never woken,
/// for checks of what a scene holds. <paramref name="BuildIndex"/> is -1 for a scene reached only by name.
/// </summary>
public sealed record StagedScene(BuildEntry Entry, int BuildIndex, IReadOnlyList<SceneObject> Roots);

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
        IReadOnlyList<StagedScene> staged = StageBuild();
        foreach (string file in Folder.Files("templates", "*.json"))
        {
            LoadTemplate(file["templates/".Length..^".json".Length], referencedAt: null);
        }
        foreach (string name in DataAssetNames("data"))
        {
            LoadAsset(name, referencedAt: null);
        }
        CheckTemplateLoops();
        CheckAnimatedPaths();
        foreach (Action<SceneFileLoader, IReadOnlyList<StagedScene>> check in Types.ContentChecks)
        {
            check(this, staged);
        }
    }

    /// <summary>
    /// Reads and stages every scene of the build list, indexed ones first. Staged objects are dormant (never
    /// registered with the engine), so dropping them is enough.
    /// </summary>
    /// <exception cref="SceneFileException">The first malformed scene file.</exception>
    public IReadOnlyList<StagedScene> StageBuild()
    {
        var staged = new List<StagedScene>();
        IReadOnlyList<BuildEntry> indexed = Engine.BuildList.Indexed;
        foreach (BuildEntry entry in indexed.Concat(Engine.BuildList.ByNameOnly))
        {
            staged.Add(new StagedScene(entry, staged.Count < indexed.Count ? staged.Count : -1, Stage(entry)));
        }
        return staged;
    }

    /// <summary>
    /// An error at what the file of <paramref name="scene"/> writes for its root object <paramref name="root"/>
    /// (null: the scene's object list), and there at the component of type <paramref name="component"/> and its
    /// <paramref name="field"/> when the file writes them.
    /// </summary>
    public SceneFileException SceneError(StagedScene scene, SceneObject? root, string? component, string? field, string problem)
    {
        ArgumentNullException.ThrowIfNull(scene);
        JsonNode file = ReadFile(scene.Entry.File, referencedAt: null);
        JsonNode node = file.Get("objects") ?? file;
        int index = root is null ? -1 : IndexOf(scene.Roots, root);
        if (index >= 0 && index < node.Items.Count)
        {
            node = node.Items[index];
            JsonNode? written = node.Get("components")?.Items.FirstOrDefault(c => c.Get("type")?.Kind == JsonKind.String && c.Get("type")!.Text == component);
            if (written is not null)
            {
                node = written.Get("fields") is { } fields && field is not null ? fields.Get(field) ?? fields : written;
            }
        }
        return node.Error(problem);
    }

    /// <summary>An error at the top of the template file of <paramref name="name"/>.</summary>
    public SceneFileException TemplateError(string name, string problem) =>
        ReadFile(TemplateFile(name), referencedAt: null).Error(problem);

    /// <summary>An error at the build list's scene list.</summary>
    public SceneFileException BuildListError(string problem)
    {
        JsonNode root = ReadFile(BuildListFile, referencedAt: null);
        return (root.Get("scenes") ?? root).Error(problem);
    }

    private static int IndexOf(IReadOnlyList<SceneObject> roots, SceneObject root)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (ReferenceEquals(roots[i], root))
            {
                return i;
            }
        }
        return -1;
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

public sealed partial class SceneFileLoader
{
    // A clip that animates an object its animator does not have moves nothing, and only warns once the scene runs:
    // the result screen's button, never scaled up from 0 so, could not be pressed and kept the game on that screen.
    private void CheckAnimatedPaths()
    {
        // Smallest first: a template holding another (a level holding the result screen) is named only when the fault is its own.
        foreach ((string name, SceneObject template) in _templates.OrderBy(static t => Size(t.Value.Transform)).ThenBy(static t => t.Key, StringComparer.Ordinal))
        {
            var animators = new List<Animation.Animator>();
            template.GetComponentsInChildren(animators, includeInactive: true);
            foreach (Animation.Animator animator in animators)
            {
                if (animator.Controller is not { } controller)
                {
                    continue;
                }
                Animation.CompiledController compiled;
                try
                {
                    compiled = controller.Compile(Engine.Assets);
                }
                catch (Exception e) when (e is InvalidDataException or KeyNotFoundException)
                {
                    throw TemplateError(name, $"the controller {Diagnostics.Quote.Text(controller.Name)} of its Animator cannot be played ({e.Message.TrimEnd('.')})");
                }
                foreach (Animation.PoseBinding b in compiled.Bindings)
                {
                    if (animator.Transform.Find(b.Path) is null)
                    {
                        throw TemplateError(name,
                            $"the controller {Diagnostics.Quote.Text(controller.Name)} of the Animator on {Diagnostics.Quote.Text(animator.SceneObject.Name)} animates {Diagnostics.Quote.Text(b.Path)}, which is not below it");
                    }
                }
            }
        }
    }

    private static int Size(Transform t)
    {
        int size = 1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            size += Size(t.GetChild(i));
        }
        return size;
    }
}
