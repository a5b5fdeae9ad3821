namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    private readonly List<SceneObject> _unloadScratch = [];
    private (string? Name, int Index)? _requestedLoad;
    private (BuildEntry Entry, ISceneBuilder Builder, Action<Scene> Make)? _staged;

    /// <summary>The scene that objects made at run time join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scenes the game can load; set by the host from content data.</summary>
    public BuildList BuildList { get; set; } = new([]);

    /// <summary>Makes a scene's objects from its entry, e.g. by reading its file; set by the host.</summary>
    public ISceneBuilder? SceneBuilder { get; set; }

    /// <summary>Whether a load was requested and will happen at the end of this frame.</summary>
    internal bool IsSceneLoadPending => _requestedLoad is not null;

    /// <summary>Asks for the scene at <paramref name="buildIndex"/>; it replaces the loaded one at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Indexed.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {BuildList.Indexed.Count} scenes.");
        }
        _requestedLoad = (null, buildIndex);
    }

    /// <summary>Asks for the scene called <paramref name="name"/>; it replaces the loaded one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!BuildList.TryFind(name, out _, out _))
        {
            throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        }
        _requestedLoad = (name, -1);
    }

    /// <summary>Replaces the loaded scene at once; for hosts starting up and for tests.</summary>
    public void LoadSceneNow(int buildIndex) => DoLoad(BuildList.Indexed[buildIndex], buildIndex);

    /// <summary>Replaces the loaded scene at once by name; for hosts starting up and for tests.</summary>
    public void LoadSceneNow(string name)
    {
        if (!BuildList.TryFind(name, out BuildEntry entry, out int index))
        {
            throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        }
        DoLoad(entry, index);
    }

    /// <summary>
    /// Reads and makes the scene at <paramref name="buildIndex"/> in the builder's dormant staging area now, so that
    /// a later load of it only swaps scenes: for a screen that knows which scene comes next (a result card) and is
    /// idle while it shows. Nothing of the loaded scene changes. One scene is staged at a time; a load of another
    /// scene, or a new scene builder (the content read again), drops it. A scene that cannot be staged is left to
    /// the load, which reports it as it would have.
    /// </summary>
    public void StageScene(int buildIndex)
    {
        if (SceneBuilder is null || buildIndex < 0 || buildIndex >= BuildList.Indexed.Count)
        {
            return;
        }
        if (IsSceneStaged(buildIndex))
        {
            return;
        }
        BuildEntry entry = BuildList.Indexed[buildIndex];
        _staged = null;
        Action<Scene>? make;
        try
        {
            make = SceneBuilder.Prepare(this, entry);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The load reads the scene again and reports the problem in its own frame.
            return;
        }
        if (make is not null)
        {
            _staged = (entry, SceneBuilder, make);
            Marks.Note(Diagnostics.FrameCause.SceneStaged);
        }
    }

    /// <summary>Whether the scene at <paramref name="buildIndex"/> is staged and would be made from what was read (see <see cref="StageScene"/>).</summary>
    public bool IsSceneStaged(int buildIndex) =>
        _staged is { } staged && buildIndex >= 0 && buildIndex < BuildList.Indexed.Count
        && staged.Entry == BuildList.Indexed[buildIndex] && ReferenceEquals(staged.Builder, SceneBuilder);

    private void ProcessSceneLoad()
    {
        if (_requestedLoad is not { } request)
        {
            return;
        }
        _requestedLoad = null;
        // A new scene starts running: a pause was the old scene's.
        Paused = false;
        if (request.Name is not null)
        {
            LoadSceneNow(request.Name);
        }
        else
        {
            LoadSceneNow(request.Index);
        }
    }

    private void DoLoad(BuildEntry entry, int buildIndex)
    {
        if (SceneBuilder is null)
        {
            throw new InvalidOperationException("No scene builder is set, so no scene can be loaded.");
        }
        // Bad input fails here, while the loaded scene is still whole. A scene staged ahead is made from what was
        // read then, as long as the builder that staged it is still the one in use.
        Action<Scene>? make = _staged is { } staged && staged.Entry == entry && ReferenceEquals(staged.Builder, SceneBuilder)
            ? staged.Make
            : null;
        _staged = null;
        make ??= SceneBuilder.Prepare(this, entry);
        Marks.Note(Diagnostics.FrameCause.SceneLoad);
        // Unload everything that is not kept; every OnDisabled of the scene runs before any OnDestroyed, so a
        // component that lets go of another in OnDisabled still finds it alive.
        _unloadScratch.Clear();
        GetRootObjects(ActiveScene, _unloadScratch);
        foreach (SceneObject root in _unloadScratch)
        {
            DeactivateForDestruction(root);
        }
        foreach (SceneObject root in _unloadScratch)
        {
            DestroyImmediate(root);
        }
        _unloadScratch.Clear();
        ForgetPooledCopies();
        CompactRegistry(force: true);
        var scene = new Scene(entry.Name, buildIndex, SceneKind.Loaded);
        ActiveScene = scene;
        using (BeginConstruction())
        {
            if (make is not null)
            {
                make(scene);
            }
            else
            {
                SceneBuilder.Build(this, scene, entry);
            }
        }
        Log.Info($"Loaded scene {entry.Name} ({buildIndex}).");
    }
}
