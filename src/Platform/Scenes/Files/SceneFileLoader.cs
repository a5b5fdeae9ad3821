using FeverBoard.Platform.Animation;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// Reads the content folder: the build list (build.json), scene files (scenes/), templates (templates/NAME.json)
/// and data assets (data/NAME.json). A scene is read, checked and made in a dormant staging area first and only
/// then copied into the engine, so a bad file leaves the loaded scene as it was. One loader serves one engine;
/// templates and assets are read once and shared.
/// </summary>
public sealed class SceneFileLoader : ISceneBuilder
{
    /// <summary>The build list's file name inside the content folder.</summary>
    public const string BuildListFile = "build.json";

    private readonly string _rootFull;
    private readonly Dictionary<string, JsonNode> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<(string Suffix, Func<string, string, object> Read)> _readers = [];

    /// <param name="engine">The engine whose objects and asset registry the loader fills.</param>
    /// <param name="contentRoot">The content folder; errors name files under it as given here.</param>
    /// <param name="types">The component and asset types files may name.</param>
    public SceneFileLoader(Engine engine, string contentRoot, TypeRegistry types)
    {
        Engine = engine;
        ContentRoot = contentRoot;
        Types = types;
        _rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(_rootFull))
        {
            throw new DirectoryNotFoundException($"The content folder {contentRoot} does not exist.");
        }
    }

    public Engine Engine { get; }

    public string ContentRoot { get; }

    public TypeRegistry Types { get; }

    /// <summary>
    /// Makes <paramref name="engine"/> load its scenes from <paramref name="contentRoot"/>: reads the build list and
    /// installs the loader as scene builder and as the asset registry's source of templates and data assets.
    /// </summary>
    public static SceneFileLoader Attach(Engine engine, string contentRoot, TypeRegistry types)
    {
        var loader = new SceneFileLoader(engine, contentRoot, types);
        loader.AddAssetReader(AnimationAssets.ControllerSuffix, AnimatorController.FromJson);
        loader.AddAssetReader(AnimationAssets.ClipSuffix, AnimationClip.FromJson);
        engine.BuildList = loader.ReadBuildList();
        engine.SceneBuilder = loader;
        engine.Assets.Resolver = loader.TryLoadByName;
        loader.RegisterAnimationAssets();
        loader.LoadLayerMatrix();
        return loader;
    }

    /// <summary>
    /// Loads the layer collision matrix from data/layers.json when the content has one; without it every layer
    /// collides with every other.
    /// </summary>
    public void LoadLayerMatrix()
    {
        const string file = "data/layers.json";
        string full = Path.Join(_rootFull, file);
        if (File.Exists(full))
        {
            Engine.Physics.LoadLayerMatrix(File.ReadAllText(full), DisplayPath(file));
        }
    }

    /// <summary>
    /// Registers every animator controller and clip under data/animation by its name, so fields can refer to them as
    /// assets, then checks that every controller's states find their clips.
    /// </summary>
    public void RegisterAnimationAssets()
    {
        const string folder = "data/animation";
        string full = Path.Join(_rootFull, folder);
        if (!Directory.Exists(full))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(full, "*.json").Order(StringComparer.Ordinal))
        {
            string display = DisplayPath($"{folder}/{Path.GetFileName(file)}");
            try
            {
                AnimationAssets.Register(Engine.Assets, display, File.ReadAllText(file));
            }
            catch (IOException e)
            {
                throw new SceneFileException(display, 1, "$", e.Message, e);
            }
        }
        AnimationAssets.Validate(Engine.Assets, ComponentType);
    }

    private Type? ComponentType(string name) =>
        Types.TryResolve(name, out Type? type, out _) && type is not null && typeof(Component).IsAssignableFrom(type) ? type : null;

    /// <summary>
    /// Reads build.json: <c>{"scenes": [{"name", "file"}...], "loadedByName": [...]}</c>; index 0 of "scenes" is the
    /// boot scene. Every scene file must exist inside the content folder.
    /// </summary>
    public BuildList ReadBuildList()
    {
        JsonNode root = ReadFile(BuildListFile, referencedAt: null)!;
        root.Expect(JsonKind.Object, "the build list");
        root.CheckKeys("the build list", "scenes", "loadedByName");
        List<BuildEntry> indexed = ReadEntries(root.Get("scenes") ?? throw root.Error("the build list needs a 'scenes' array"));
        if (indexed.Count == 0)
        {
            throw root.Get("scenes")!.Error("the build list needs at least the boot scene at index 0");
        }
        JsonNode? extra = root.Get("loadedByName");
        List<BuildEntry> byName = extra is null ? [] : ReadEntries(extra);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (BuildEntry e in indexed.Concat(byName))
        {
            if (!names.Add(e.Name))
            {
                throw root.Error($"two scenes are called '{e.Name}'");
            }
        }
        return new BuildList(indexed, byName);
    }

    /// <inheritdoc />
    public void Build(Engine engine, Scene scene, BuildEntry entry) => Prepare(engine, entry)(scene);

    /// <summary>Reads and stages <paramref name="entry"/>'s file; throws <see cref="SceneFileException"/> before anything is unloaded.</summary>
    public Action<Scene> Prepare(Engine engine, BuildEntry entry)
    {
        CheckEngine(engine);
        JsonNode root = ReadFile(entry.File, referencedAt: null)!;
        var build = new FileBuild(this);
        List<SceneObject> staged = build.BuildScene(root);
        return _ => Engine.InstantiateStaged(staged);
    }

    /// <summary>The template called <paramref name="name"/> (templates/NAME.json), made once as a dormant object to copy.</summary>
    public SceneObject LoadTemplate(string name) => LoadTemplate(name, referencedAt: null);

    /// <summary>The data asset called <paramref name="name"/> (data/NAME.json), read once and registered in the engine's assets.</summary>
    public T LoadAsset<T>(string name)
        where T : class
    {
        object asset = LoadAsset(name, referencedAt: null);
        return asset as T ?? throw new SceneFileException(DisplayPath(AssetFile(name)), 1, "$.type", $"the asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>The file of the template <paramref name="name"/>; a name must be a relative path like a file's.</summary>
    internal static string TemplateFile(string name, JsonNode? at = null) => $"templates/{CheckName(name, at)}.json";

    /// <summary>The file of the data asset <paramref name="name"/>.</summary>
    internal static string AssetFile(string name, JsonNode? at = null) => $"data/{CheckName(name, at)}.json";

    private static bool IsRelativeName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !Path.IsPathRooted(name) && !name.Contains('\\', StringComparison.Ordinal);

    private static string CheckName(string name, JsonNode? at)
    {
        if (!IsRelativeName(name))
        {
            string problem = $"the name '{name}' must be relative to the content folder, with '/' between folders";
            throw at is null ? new ArgumentException(problem, nameof(name)) : at.Error(problem);
        }
        return name;
    }

    internal string DisplayPath(string relative) => Path.Join(ContentRoot, relative).Replace('\\', '/');

    internal SceneObject LoadTemplate(string name, JsonNode? referencedAt)
    {
        if (_templates.TryGetValue(name, out SceneObject? cached))
        {
            return cached;
        }
        JsonNode root = ReadFile(TemplateFile(name, referencedAt), referencedAt, $"there is no template '{name}'")!;
        var build = new FileBuild(this);
        SceneObject template = build.BuildTemplate(root, name, registerEarly: t => _templates[name] = t);
        Engine.Assets.Register(name, template);
        return template;
    }

    internal object LoadAsset(string name, JsonNode? referencedAt)
    {
        if (_assets.TryGetValue(name, out object? cached))
        {
            return cached;
        }
        string relative = AssetFile(name, referencedAt);
        if (!File.Exists(FullPath(relative, referencedAt)))
        {
            if (ReadOwnKind(name, referencedAt) is { } own)
            {
                return own;
            }
            if (Engine.Assets.TryGetRegistered(name, out object? registered) && registered is not SceneObject)
            {
                // Assets made by code (meshes, materials) are named the same way as those in files.
                return registered;
            }
        }
        JsonNode root = ReadFile(relative, referencedAt, $"there is no data asset '{name}'")!;
        var build = new FileBuild(this);
        object asset = build.BuildAsset(root, name, registerEarly: a => _assets[name] = a);
        Engine.Assets.Register(name, asset);
        return asset;
    }

    /// <summary>
    /// Reads data assets kept in a file kind of their own, "data/NAME" + <paramref name="suffix"/> (e.g.
    /// ".controller.json"), with <paramref name="read"/> (the file's text and its name for messages). Such a file is
    /// used when no "data/NAME.json" exists.
    /// </summary>
    public void AddAssetReader(string suffix, Func<string, string, object> read) => _readers.Add((suffix, read));

    private object? ReadOwnKind(string name, JsonNode? referencedAt)
    {
        foreach ((string suffix, Func<string, string, object> read) in _readers)
        {
            string relative = $"data/{name}{suffix}";
            string full = FullPath(relative, referencedAt);
            if (!File.Exists(full))
            {
                continue;
            }
            string display = DisplayPath(relative);
            object asset;
            try
            {
                asset = read(File.ReadAllText(full), display);
            }
            catch (Exception e) when (e is SceneFileException or InvalidDataException or System.Text.Json.JsonException or IOException or FormatException)
            {
                string problem = $"the asset '{name}' cannot be read ({e.Message.TrimEnd('.')})";
                throw referencedAt?.Error(problem) ?? new SceneFileException(display, 1, "$", problem, e);
            }
            _assets[name] = asset;
            Engine.Assets.Register(name, asset);
            return asset;
        }
        return null;
    }

    internal void Forget(string name)
    {
        _templates.Remove(name);
        _assets.Remove(name);
    }

    /// <summary>Reads and parses a file under the content folder once; a missing file is an error at <paramref name="referencedAt"/>.</summary>
    internal JsonNode? ReadFile(string relative, JsonNode? referencedAt, string? missing = null)
    {
        string full = FullPath(relative, referencedAt);
        // Templates and assets are read once; scene files and the build list afresh, so edits show on the next load.
        bool cache = !relative.StartsWith("scenes/", StringComparison.Ordinal) && relative != BuildListFile;
        if (cache && _parsed.TryGetValue(full, out JsonNode? node))
        {
            return node;
        }
        string display = DisplayPath(relative);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            string problem = $"{missing ?? "the file is missing"} ({display} does not exist)";
            throw referencedAt?.Error(problem) ?? new SceneFileException(display, 1, "$", problem, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(display, 1, "$", $"the file cannot be read ({e.Message})", e);
        }
        node = JsonFileReader.Parse(bytes, display);
        if (cache)
        {
            _parsed[full] = node;
        }
        return node;
    }

    /// <summary>The full path of <paramref name="relative"/>; refuses absolute paths and paths that leave the content folder.</summary>
    internal string FullPath(string relative, JsonNode? referencedAt)
    {
        string? problem = null;
        string full = "";
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\', StringComparison.Ordinal))
        {
            problem = $"the path '{relative}' must be relative to the content folder, with '/' between folders";
        }
        else
        {
            full = Path.GetFullPath(Path.Join(_rootFull, relative));
            if (!full.StartsWith(_rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                problem = $"the path '{relative}' leaves the content folder";
            }
        }
        if (problem is not null)
        {
            throw referencedAt?.Error(problem) ?? new SceneFileException(DisplayPath(BuildListFile), 1, "$", problem);
        }
        return full;
    }

    private object? TryLoadByName(string name)
    {
        if (!IsRelativeName(name))
        {
            return null;
        }
        if (File.Exists(Path.Join(_rootFull, AssetFile(name))) || _readers.Any(r => File.Exists(Path.Join(_rootFull, $"data/{name}{r.Suffix}"))))
        {
            return LoadAsset(name, referencedAt: null);
        }
        if (File.Exists(Path.Join(_rootFull, TemplateFile(name))))
        {
            return LoadTemplate(name, referencedAt: null);
        }
        return null;
    }

    private List<BuildEntry> ReadEntries(JsonNode list)
    {
        list.Expect(JsonKind.Array, "a scene list");
        var entries = new List<BuildEntry>();
        foreach (JsonNode item in list.Items)
        {
            item.Expect(JsonKind.Object, "a scene entry");
            item.CheckKeys("a scene entry", "name", "file");
            JsonNode name = item.Get("name") ?? throw item.Error("a scene entry needs a 'name'");
            JsonNode file = item.Get("file") ?? throw item.Error("a scene entry needs a 'file'");
            string path = file.AsString("a scene's file");
            if (!File.Exists(FullPath(path, file)))
            {
                throw file.Error($"the scene file {DisplayPath(path)} does not exist");
            }
            entries.Add(new BuildEntry(name.AsString("a scene's name"), path));
        }
        return entries;
    }

    private void CheckEngine(Engine engine)
    {
        if (engine != Engine)
        {
            throw new InvalidOperationException("A scene file loader serves the one engine it was made for.");
        }
    }
}
