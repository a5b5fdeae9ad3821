using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Timing;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// One running game: its scenes, objects and components, clock, input and subsystems. Engines share no state,
/// so tests may run several side by side. Everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();

    private readonly List<Component> _all = [];
    private readonly List<Component> _frameHooks = [];
    private readonly List<Component> _lateHooks = [];
    private readonly List<Component> _pausedHooks = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<SceneObject> _objects = [];
    private readonly List<IFrameTicker> _tickers = [];
    private int _nextInstanceId;
    private long _nextCreationOrder;
    private int _firstFrameInsertions;
    private int _destroyedSinceCompaction;
    private bool _hookListsDirty;

    public Engine(int seed = 0)
    {
        RouteReactiveFaults();
        Log = new Log();
        Time = new GameTime();
        Random = new GameRandom(seed);
        Input = new PointerInput();
        Buttons = new ButtonInput();
        Screen = new Screen();
        Routines = new RoutineScheduler(
            (owner, e) => ReportPlayFault($"A routine of {owner.GetType().Name}", (owner as Component)?.SceneObject ?? owner as SceneObject, e),
            Time);
        FrameProvider = new EngineFrameProvider();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Animators = new AnimatorSystem(this);
        Assets = new AssetRegistry();
        KeptScene = new Scene("KeptAcrossLoads", -1, SceneKind.KeptAcrossLoads);
        TemplateScene = new Scene("Templates", -1, SceneKind.Templates);
        ActiveScene = new Scene("Untitled", -1, SceneKind.Loaded);
        MakeCurrent();
    }

    public GameTime Time { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public PointerInput Input { get; }

    /// <summary>The keyboard's and pads' buttons of the current frame.</summary>
    public ButtonInput Buttons { get; }

    /// <summary>
    /// While set, a frame runs only input, the clock (real time on, scaled time still), the widgets' pointer, the
    /// frame hooks of <see cref="IRunsWhilePaused"/> components, the tickers, layout and rendering, destructions and a
    /// requested scene load: the game's state stands as it was, and so do its sounds and music, which go on from
    /// where they were once it is cleared. A scene load clears it.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Audio?.SetPaused(value);
        }
    }

    private bool _paused;

    /// <summary>
    /// The developers' tools (a debug panel) show. On in an engine as made, for tests and tools; the game's launch
    /// turns it off for players unless asked.
    /// </summary>
    public bool ShowsDebugTools { get; set; } = true;

    /// <summary>Game code asked to end the run; the host ends it after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, as closing the window does.</summary>
    public void RequestQuit() => QuitRequested = true;

    public Screen Screen { get; }

    public PhysicsWorld Physics { get; }

    public TweenEngine Tweens { get; }

    public AnimatorSystem Animators { get; }

    /// <summary>Templates and data assets by name.</summary>
    internal AssetRegistry Assets { get; }

    /// <summary>The R3 frame provider ticked at frame step 6; pass it to <c>Observable.EveryUpdate</c>.</summary>
    public EngineFrameProvider FrameProvider { get; }

    /// <summary>Called at frame step 10 by a host that draws; the headless host leaves it null.</summary>
    public Action? Render { get; set; }

    /// <summary>Called at frame step 4, after physics and before collider pointer events, to dispatch widget presses and clicks.</summary>
    public IPointerConsumer? Ui { get; set; }

    internal RoutineScheduler Routines { get; }

    internal Scene KeptScene { get; }

    internal Scene TemplateScene { get; }

    /// <summary>Every live object, in creation order.</summary>
    internal IReadOnlyList<SceneObject> AllObjects => _objects;

    /// <summary>Services ticked once per frame at step 6, after the reactive stream (e.g. SDK stand-ins).</summary>
    public void AddTicker(IFrameTicker ticker) => _tickers.Add(ticker);

    /// <summary>Makes an empty, active object as a root of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, ActiveScene);
        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>Makes an object of a dormant template scene: never woken, never found by queries, only copied.</summary>
    /// <summary>
    /// A dormant object outside every scene, as the templates are: for <see cref="Instantiate"/> to copy, or to stand
    /// in a list of templates by its name alone.
    /// </summary>
    public SceneObject CreateTemplateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, TemplateScene);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        return obj;
    }

    /// <summary>Every active component of <typeparamref name="T"/> (enabled or not) in all loaded scenes, in creation order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>Appends every component of <typeparamref name="T"/> to <paramref name="results"/> without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            Component c = _all[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first active component of <typeparamref name="T"/>, or null.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            Component c = _all[i];
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Root objects of <paramref name="scene"/> in creation order.</summary>
    internal void GetRootObjects(Scene scene, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject o = _objects[i];
            if (!o.IsDestroyed && o.Scene == scene && o.Transform.Parent is null)
            {
                results.Add(o);
            }
        }
    }

    public void Dispose()
    {
        Physics.Dispose();
        Log.Dispose();
    }

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>
    /// Changes whenever what <see cref="FindObjectsOfType{T}(List{T}, bool)"/> can find may have grown: a component
    /// was added or an object became active or inactive. A search that found nothing stays valid while it is the
    /// same, so lookups that expect one instance need not scan every component on every call.
    /// </summary>
    public long FindableVersion { get; private set; }

    internal void FindableChanged() => FindableVersion++;

    /// <summary>
    /// Changes whenever something a widget layout reads may have changed, other than a transform's pose: the
    /// activity, components or children of an object in a widget tree, or a widget's own setting. A layout made at
    /// one value stays valid while it is the same, the view keeps its size and the poses it read are unchanged.
    /// </summary>
    internal long WidgetVersion { get; private set; }

    /// <summary>Changes whenever a transform in a widget tree is written, which may or may not have moved it.</summary>
    internal long WidgetPoseVersion { get; private set; }

    /// <summary>
    /// Changes whenever a widget setting that only hit tests read changes (whether it takes the pointer, the outline
    /// it is hit in), so the pointer's hit can be kept while the layout, the point and this value are the same.
    /// </summary>
    internal long WidgetHitVersion { get; private set; }

    internal void WidgetsChanged() => WidgetVersion++;

    internal void WidgetHitChanged() => WidgetHitVersion++;

    internal void WidgetPoseChanged() => WidgetPoseVersion++;

    internal void Register(Component c)
    {
        if (c.SceneObject.Scene.IsDormant)
        {
            return;
        }
        FindableVersion++;
        c.CreationOrder = _nextCreationOrder++;
        _all.Add(c);
        HookMask hooks = HooksOf(c.GetType());
        if ((hooks & HookMask.Frame) != 0)
        {
            _frameHooks.Add(c);
        }
        if ((hooks & HookMask.LateFrame) != 0)
        {
            _lateHooks.Add(c);
        }
        if ((hooks & HookMask.Frame) != 0 && c is IRunsWhilePaused)
        {
            _pausedHooks.Add(c);
        }
        if (_constructionDepth > 0)
        {
            c.AwaitingConstruction = true;
            _constructed.Add(c);
        }
        else
        {
            RefreshComponent(c);
        }
    }

    // Read on every registration, from engines on any thread (tests run side by side): a lock-free map.
    private static HookMask HooksOf([DynamicallyAccessedMembers(HookMethods)] Type type)
    {
        if (HookCache.TryGetValue(type, out HookMask known))
        {
            return known;
        }
        // Components that leave a frame hook empty are not called for it at all.
        HookMask mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            mask |= HookMask.Frame;
        }
        if (Overrides(type, nameof(Component.OnLateFrame)))
        {
            mask |= HookMask.LateFrame;
        }
        return HookCache.GetOrAdd(type, mask);
    }

    private const DynamicallyAccessedMemberTypes HookMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static bool Overrides([DynamicallyAccessedMembers(HookMethods)] Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    /// <summary>
    /// Drops destroyed components from the hook lists, which every frame walks, and destroyed objects and components
    /// from the registry's long lists. Every walk over those skips the destroyed anyway, so outside a scene load they
    /// wait until the destroyed are an eighth of them: shatter pieces and effects that expire a few per frame would
    /// otherwise cost a pass over every component in each of those frames.
    /// </summary>
    private void CompactRegistry(bool force)
    {
        if (_destroyedSinceCompaction == 0)
        {
            return;
        }
        if (_hookListsDirty)
        {
            _hookListsDirty = false;
            RemoveDestroyed(_frameHooks);
            RemoveDestroyed(_lateHooks);
            RemoveDestroyed(_pausedHooks);
        }
        if (!force && _destroyedSinceCompaction * 8 < _all.Count + _objects.Count)
        {
            return;
        }
        _destroyedSinceCompaction = 0;
        RemoveDestroyed(_all);
        int write = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed)
            {
                _objects[write++] = _objects[i];
            }
        }
        _objects.RemoveRange(write, _objects.Count - write);
    }

    private static void RemoveDestroyed(List<Component> list)
    {
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                list[write++] = list[i];
            }
        }
        list.RemoveRange(write, list.Count - write);
    }

    [Flags]
    private enum HookMask
    {
        None = 0,
        Frame = 1,
        LateFrame = 2,
    }
}

/// <summary>A component whose frame hook also runs while the engine is <see cref="Engine.Paused"/> (a pause card).</summary>
public interface IRunsWhilePaused;

/// <summary>A service the engine ticks once per frame at step 6.</summary>
public interface IFrameTicker
{
    void Tick();
}

/// <summary>A consumer of the frame's pointer state before components see it, such as the widget event system.</summary>
public interface IPointerConsumer
{
    /// <summary>Dispatches presses and releases to widgets at frame step 4, after physics.</summary>
    void DispatchPointer(PointerInput input);

    /// <summary>
    /// Brings the widgets' layout up to what the frame left, at frame step 10 before rendering, with a window or
    /// without: the next frame's pointer source (an autopilot finding a button) reads the same layout in both.
    /// </summary>
    void LayOut();
}
