using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// Reads the content folder: the build list (build.json), scene files (scenes/), templates (templates/NAME.json)
/// and data assets (data/NAME.json). A scene is read, checked and made in a dormant staging area first and only
/// then copied into the engine, so a bad file leaves the loaded scene as it was. One loader serves one engine;
/// templates and assets are read once and shared.
/// </summary>
public sealed partial class SceneFileLoader : ISceneBuilder
{
    /// <summary>The build list's file name inside the content folder.</summary>
    public const string BuildListFile = "build.json";

    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly List<(string Suffix, Func<string, string, object> Read)> _readers = [];

    /// <param name="engine">The engine whose objects and asset registry the loader fills.</param>
    /// <param name="contentRoot">The content folder; errors name files under it as given here.</param>
    /// <param name="types">The component and asset types files may name.</param>
    public SceneFileLoader(Engine engine, string contentRoot, TypeRegistry types)
    {
        Engine = engine;
        Folder = new ContentFiles(contentRoot);
        Types = types;
    }

    public Engine Engine { get; }

    /// <summary>The folder the files come from, with its path rule.</summary>
    public ContentFiles Folder { get; }

    internal string ContentRoot => Folder.Root;

    internal TypeRegistry Types { get; }

    /// <summary>
    /// Makes <paramref name="engine"/> load its scenes from <paramref name="contentRoot"/>: reads the build list,
    /// installs the loader as scene builder and as the asset registry's source of templates and data assets, and
    /// loads the animation assets and the layer matrix.
    /// </summary>
    public static SceneFileLoader Attach(Engine engine, string contentRoot, TypeRegistry types)
    {
        var loader = new SceneFileLoader(engine, contentRoot, types);
        engine.BuildList = loader.ReadBuildList();
        engine.SceneBuilder = loader;
        engine.Assets.Resolver = loader.TryLoadByName;
        AnimationContent.Install(loader);
        PhysicsContent.Install(loader);
        return loader;
    }

    /// <summary>Registers the animation assets under data/animation (see <see cref="AnimationContent"/>).</summary>
    internal void RegisterAnimationAssets() => AnimationContent.RegisterAll(this);

    /// <summary>Loads data/layers.json into the engine's physics (see <see cref="PhysicsContent"/>).</summary>
    internal void LoadLayerMatrix() => PhysicsContent.LoadLayerMatrix(this);

    /// <summary>
    /// Reads build.json: <c>{"scenes": [{"name", "file"}...], "loadedByName": [...]}</c>; index 0 of "scenes" is the
    /// boot scene. Every scene file must exist inside the content folder.
    /// </summary>
    internal BuildList ReadBuildList()
    {
        JsonNode root = ReadFile(BuildListFile, referencedAt: null);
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
                throw root.Error($"two scenes are called {Quote.Text(e.Name)}");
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
        List<SceneObject> staged = Stage(entry);
        return _ => Engine.InstantiateStaged(staged);
    }

    private List<SceneObject> Stage(BuildEntry entry)
    {
        JsonNode root = ReadFile(entry.File, referencedAt: null);
        var build = new FileBuild(this);
        return build.BuildScene(root);
    }

    /// <summary>The template called <paramref name="name"/> (templates/NAME.json), made once as a dormant object to copy.</summary>
    public SceneObject LoadTemplate(string name) => LoadTemplate(name, referencedAt: null);

    /// <summary>
    /// The template called <paramref name="name"/> made from <paramref name="text"/>, a template file's text that
    /// exists in no file (a level made by code), read as templates/NAME.json would be; a template of that name
    /// already made is returned as it is. Messages name the file templates/NAME.json.
    /// </summary>
    /// <exception cref="SceneFileException">The text is malformed.</exception>
    public SceneObject LoadTemplateText(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_templates.TryGetValue(name, out SceneObject? cached))
        {
            return cached;
        }
        Folder.CheckName(name, referencedAt: null);
        JsonNode root = JsonFileReader.Parse(System.Text.Encoding.UTF8.GetBytes(text), Folder.DisplayPath(TemplateFile(name)));
        var build = new FileBuild(this);
        SceneObject template = build.BuildTemplate(root, name, registerEarly: t => _templates[name] = t);
        RegisterTemplate(name, template);
        return template;
    }

    /// <summary>
    /// Lets go of the template called <paramref name="name"/> that <see cref="LoadTemplateText"/> made, so that it
    /// takes no memory once nothing copies it any more; a later load makes it anew.
    /// </summary>
    public void ForgetTemplate(string name)
    {
        if (_templates.Remove(name, out SceneObject? template))
        {
            Engine.Assets.Unregister(name, template);
        }
    }

    /// <summary>The data asset called <paramref name="name"/> (data/NAME.json), read once and registered in the engine's assets.</summary>
    internal T LoadAsset<T>(string name)
        where T : class
    {
        object asset = LoadAsset(name, referencedAt: null);
        return asset as T ?? throw new SceneFileException(Folder.DisplayPath(AssetFile(name)), 1, "$.type", $"the asset {Quote.Text(name)} is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>The file of the template <paramref name="name"/>; the name passes the folder's path rule as the file does.</summary>
    internal static string TemplateFile(string name) => $"templates/{name}.json";

    /// <summary>The file of the data asset <paramref name="name"/>.</summary>
    internal static string AssetFile(string name) => $"data/{name}.json";

    internal string DisplayPath(string relative) => Folder.DisplayPath(relative);

    internal SceneObject LoadTemplate(string name, JsonNode? referencedAt)
    {
        if (_templates.TryGetValue(name, out SceneObject? cached))
        {
            return cached;
        }
        Folder.CheckName(name, referencedAt);
        JsonNode root = ReadFile(TemplateFile(name), referencedAt, $"there is no template {Quote.Text(name)}");
        var build = new FileBuild(this);
        SceneObject template = build.BuildTemplate(root, name, registerEarly: t => _templates[name] = t);
        RegisterTemplate(name, template);
        return template;
    }

    // Templates and assets share the registry's names, and a template may be called as an asset is (the Rider
    // template and the Rider controller): the template must not hide the asset, or every later file that names the
    // asset is refused. The loader keeps its templates itself, so the registry only gains names it lacks.
    private void RegisterTemplate(string name, SceneObject template)
    {
        if (!Engine.Assets.TryGetRegistered(name, out object? registered) || registered is SceneObject)
        {
            Engine.Assets.Register(name, template);
        }
    }

    internal object LoadAsset(string name, JsonNode? referencedAt)
    {
        if (_assets.TryGetValue(name, out object? cached))
        {
            return cached;
        }
        Folder.CheckName(name, referencedAt);
        string relative = AssetFile(name);
        if (!File.Exists(Folder.FullPath(relative, referencedAt)))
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
        JsonNode root = ReadFile(relative, referencedAt, $"there is no data asset {Quote.Text(name)}");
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
    internal void AddAssetReader(string suffix, Func<string, string, object> read) => _readers.Add((suffix, read));

    private object? ReadOwnKind(string name, JsonNode? referencedAt)
    {
        foreach ((string suffix, Func<string, string, object> read) in _readers)
        {
            string relative = $"data/{name}{suffix}";
            if (!File.Exists(Folder.FullPath(relative, referencedAt)))
            {
                continue;
            }
            string display = Folder.DisplayPath(relative);
            object asset;
            try
            {
                asset = read(Folder.ReadText(relative, referencedAt), display);
            }
            catch (Exception e) when (e is SceneFileException or InvalidDataException or System.Text.Json.JsonException or FormatException)
            {
                string problem = $"the asset {Quote.Text(name)} cannot be read ({e.Message.TrimEnd('.')})";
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

    /// <summary>
    /// Reads every scene, template and data asset now and keeps them, scene files included, so that the game goes on
    /// from these files whatever happens to the folder afterwards (for a watch, which replaces the loader when the
    /// files change).
    /// </summary>
    public void KeepEveryFile()
    {
        _keepScenes = true;
        CheckAll();
    }

    private bool _keepScenes;

    /// <summary>Reads and parses a file under the content folder; a missing file is an error at <paramref name="referencedAt"/>.</summary>
    internal JsonNode ReadFile(string relative, JsonNode? referencedAt, string? missing = null)
    {
        // Templates and assets are read once; scene files and the build list afresh, so edits show on the next load.
        bool cache = _keepScenes || (!relative.StartsWith("scenes/", StringComparison.Ordinal) && relative != BuildListFile);
        return Folder.ReadJson(relative, referencedAt, missing, cache);
    }

    private object? TryLoadByName(string name)
    {
        if (Folder.PathProblem(name) is not null)
        {
            return null;
        }
        if (Folder.HasFile(AssetFile(name)) || _readers.Any(r => Folder.HasFile($"data/{name}{r.Suffix}")))
        {
            return LoadAsset(name, referencedAt: null);
        }
        if (Folder.HasFile(TemplateFile(name)))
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
            if (!File.Exists(Folder.FullPath(path, file)))
            {
                throw file.Error($"the scene file {Quote.Text(Folder.DisplayPath(path))} does not exist");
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
