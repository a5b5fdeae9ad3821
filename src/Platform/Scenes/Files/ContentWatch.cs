using System.Collections;
using System.Globalization;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The designer's loop of save and look: watches a content folder and, when a file in it changes, checks the whole
/// folder in a scratch engine first. Good content replaces the running engine's loader and restarts the active
/// scene from the new files at the end of the frame, then raises <see cref="Component.OnEditorChange"/> on every
/// component whose designer values differ from those its object had before. Bad content leaves the running game
/// on the last good files and keeps the file's one-sentence error in <see cref="Problem"/> for the host's banner,
/// until a later save fixes it. Main thread only, apart from the file-system notifications, which only set a flag.
/// </summary>
public sealed class ContentWatch : IFrameTicker, IDisposable
{
    /// <summary>Frames without a new notification before a change is looked at: editors save in several writes.</summary>
    internal const int SettleFrames = 6;

    private readonly Engine _engine;
    private readonly string _root;
    private readonly TypeRegistry _types;
    /// <summary>Frames between looks at whether the content folder is there, since nothing notifies of its going or return.</summary>
    public const int GoneFolderFrames = 30;

    private readonly bool _watchFileSystem;
    private FileSystemWatcher? _watcher;
    private bool _folderGone;
    private int _goneFrames;
    private string? _problemBeforeGone;
    private string _identity;
    private int _notifications;
    private int _seenNotifications;
    private int _quietFrames;
    private Dictionary<string, string>? _before;
    private readonly Dictionary<string, Component> _owners = new(StringComparer.Ordinal);

    /// <param name="engine">The running engine, already loading from <paramref name="contentRoot"/>.</param>
    /// <param name="contentRoot">The content folder to watch.</param>
    /// <param name="types">The types its files may name.</param>
    /// <param name="watchFileSystem">
    /// Listen to the file system; without it nothing happens until <see cref="CheckNow"/> is called (tests drive it so).
    /// </param>
    public ContentWatch(Engine engine, string contentRoot, TypeRegistry types, bool watchFileSystem = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(types);
        _engine = engine;
        _root = contentRoot;
        _types = types;
        _watchFileSystem = watchFileSystem;
        _identity = ContentIdentity.Of(contentRoot);
        // Scene files are read afresh on each load otherwise: a folder that goes away would end the run at the next one.
        KeepFiles();
        engine.AddTicker(this);
        Listen();
    }

    private void KeepFiles()
    {
        try
        {
            (_engine.SceneBuilder as SceneFileLoader)?.KeepEveryFile();
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Changed since it was checked: the banner says so, and the next save is looked at as any other.
            Problem = e.Message;
        }
    }

    private void Listen()
    {
        if (!_watchFileSystem)
        {
            return;
        }
        _watcher?.Dispose();
        _watcher = new FileSystemWatcher(Path.GetFullPath(_root))
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size,
        };
        _watcher.Changed += Notified;
        _watcher.Created += Notified;
        _watcher.Deleted += Notified;
        _watcher.Renamed += Notified;
        _watcher.Error += (_, _) => Interlocked.Increment(ref _notifications);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The one-sentence error of the content as saved last, or null while it is good.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many times good new content restarted the scene.</summary>
    public int Reloads { get; private set; }

    /// <summary>Components that <see cref="Component.OnEditorChange"/> was raised on after the last restart.</summary>
    internal int EditorChanges { get; private set; }

    /// <summary>
    /// Looks at the folder now: when its files differ from those last looked at, checks them and either restarts the
    /// scene from them or reports their problem. Returns whether anything differed.
    /// </summary>
    internal bool CheckNow()
    {
        if (!Directory.Exists(_root))
        {
            return FolderGone();
        }
        if (_folderGone)
        {
            // Back: the old listener watched a folder that no longer exists.
            _folderGone = false;
            Problem = _problemBeforeGone;
            Listen();
        }
        string identity;
        try
        {
            identity = ContentIdentity.Of(_root);
        }
        catch (DirectoryNotFoundException) when (!Directory.Exists(_root))
        {
            return FolderGone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file in the middle of being written: the save that finishes it notifies again.
            return false;
        }
        if (string.Equals(identity, _identity, StringComparison.Ordinal))
        {
            return false;
        }
        _identity = identity;
        string? problem = Check();
        if (problem is not null)
        {
            if (!string.Equals(problem, Problem, StringComparison.Ordinal))
            {
                _engine.Log.Error($"The content was not reloaded: {problem}");
            }
            Problem = problem;
            return true;
        }
        Problem = null;
        Restart();
        KeepFiles();
        return true;
    }

    // The game goes on from the files it keeps; the banner says why saves show nothing until the folder is back.
    private bool FolderGone()
    {
        if (_folderGone)
        {
            return false;
        }
        _folderGone = true;
        _goneFrames = 0;
        _problemBeforeGone = Problem;
        Problem = $"The content folder {_root} is gone; the game runs on the last good files until it is back.";
        _engine.Log.Error(Problem);
        return true;
    }

    void IFrameTicker.Tick()
    {
        // The file system tells of changes inside the folder, not always of the folder itself going (a rename of it
        // says nothing) nor of its return: whether it is there is looked at every so many frames.
        if (++_goneFrames >= GoneFolderFrames)
        {
            _goneFrames = 0;
            if (_folderGone || !Directory.Exists(_root))
            {
                CheckNow();
            }
        }
        if (_before is { } before && !_engine.IsSceneLoadPending)
        {
            // The restart asked for last frame has happened at its end: the new objects are here.
            _before = null;
            RaiseEditorChanges(before);
        }
        int seen = Volatile.Read(ref _notifications);
        if (seen != _seenNotifications)
        {
            _seenNotifications = seen;
            _quietFrames = 0;
            return;
        }
        if (_quietFrames < SettleFrames && ++_quietFrames == SettleFrames)
        {
            CheckNow();
        }
    }

    public void Dispose() => _watcher?.Dispose();

    private void Notified(object sender, FileSystemEventArgs e) => Interlocked.Increment(ref _notifications);

    /// <summary>Reads every scene, template and data asset of the folder in a scratch engine; the first problem, or null.</summary>
    private string? Check()
    {
        try
        {
            using var probe = new Engine(0);
            probe.Log.WriteToConsole = false;
            SceneFileLoader.Attach(probe, _root, _types).CheckAll();
            return null;
        }
        catch (SceneFileException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return e.Message;
        }
        finally
        {
            _engine.MakeCurrent();
        }
    }

    private void Restart()
    {
        _before = Snapshot();
        // Everything read from the old files goes: templates, tables and clips are all read again.
        _engine.Assets.Clear();
        SceneFileLoader.Attach(_engine, _root, _types);
        Scene active = _engine.ActiveScene;
        if (active.BuildIndex >= 0 && active.BuildIndex < _engine.BuildList.Indexed.Count)
        {
            _engine.LoadScene(active.BuildIndex);
        }
        else if (_engine.BuildList.TryFind(active.Name, out _, out _))
        {
            _engine.LoadScene(active.Name);
        }
        else
        {
            _engine.LoadScene(0);
        }
        Reloads++;
        _engine.Log.Info($"The content changed; {active.Name} restarts from the new files.");
    }

    private void RaiseEditorChanges(Dictionary<string, string> before)
    {
        EditorChanges = 0;
        Dictionary<string, string> after = Snapshot();
        var changed = new HashSet<Component>();
        foreach ((string key, string value) in after)
        {
            if (before.TryGetValue(key, out string? old) && !string.Equals(old, value, StringComparison.Ordinal))
            {
                changed.Add(_owners[key]);
            }
        }
        foreach (Component c in changed)
        {
            if (!c.IsDestroyed)
            {
                _engine.RaiseEditorChange(c);
                EditorChanges++;
            }
        }
    }

    /// <summary>Every designer value of the active scene's components, by object path, component and field.</summary>
    private Dictionary<string, string> Snapshot()
    {
        _owners.Clear();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var roots = new List<SceneObject>();
        _engine.GetRootObjects(_engine.ActiveScene, roots);
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i].Transform, $"{roots[i].Name}#{i}", values);
        }
        return values;
    }

    private void Walk(Transform t, string path, Dictionary<string, string> values)
    {
        IReadOnlyList<Component> components = t.SceneObject.Components;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            string prefix = $"{path}|{component.GetType().Name}#{c}|";
            foreach (DesignerFieldInfo f in DesignerFields.Of(component.GetType()))
            {
                if (Describe(f.Field.GetValue(component)) is { } text)
                {
                    values[prefix + f.Key] = text;
                    _owners[prefix + f.Key] = component;
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            Walk(child, $"{path}/{child.SceneObject.Name}#{i}", values);
        }
    }

    /// <summary>A value's text when it is plain data (numbers, switches, words, colours, vectors, lists of them); null for references.</summary>
    private static string? Describe(object? value) => value switch
    {
        null => "null",
        string s => s,
        IFormattable f when value.GetType().IsValueType => f.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType => value.ToString(),
        IList list when HoldsValues(list) => string.Join(",", list.Cast<object>().Select(Describe)),
        _ => null,
    };

    private static bool HoldsValues(IList list)
    {
        Type type = list.GetType();
        Type? element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        return element is not null && (element.IsValueType || element == typeof(string));
    }
}
