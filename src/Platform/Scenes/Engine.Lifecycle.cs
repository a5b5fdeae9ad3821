namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    private readonly Stack<List<Component>> _batchPool = new();
    private List<Component> _constructed = [];
    private readonly List<(EngineObjectRef Target, float SecondsLeft, long ArmedFrame)> _delayedDestroy = [];
    private readonly List<EngineObjectRef> _destroyAtEnd = [];
    private readonly Stack<List<SceneObject>> _listPool = new();
    private int _constructionDepth;

    /// <summary>
    /// Defers OnCreate/OnEnabled of every component added until the returned scope ends, so that a whole
    /// hierarchy (a scene, a template copy) exists before the first of its hooks runs.
    /// </summary>
    internal ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }
        // Hooks may add components of their own; those wake at once, outside the batch, or in a batch of their own
        // (a copy made in OnCreate), which collects into a fresh list while this one is worked through.
        List<Component> batch = _constructed;
        _constructed = _batchPool.Count > 0 ? _batchPool.Pop() : [];
        foreach (Component c in batch)
        {
            c.AwaitingConstruction = false;
        }
        foreach (Component c in batch)
        {
            RefreshComponent(c);
        }
        batch.Clear();
        _batchPool.Push(batch);
    }

    /// <summary>Keeps <paramref name="obj"/>'s root and its children alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        if (!root.Scene.IsDormant)
        {
            SetSceneDeep(root, KeptScene);
        }
    }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after scaled seconds.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((new EngineObjectRef(obj), delaySeconds, Time.FrameCount));
            return;
        }
        obj.IsMarkedForDestruction = true;
        _destroyAtEnd.Add(new EngineObjectRef(obj));
    }

    /// <summary>Removes a component at the end of this frame, or after scaled seconds.</summary>
    public void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((new EngineObjectRef(component), delaySeconds, Time.FrameCount));
            return;
        }
        _destroyAtEnd.Add(new EngineObjectRef(component));
    }

    /// <summary>Destroys an object and its children now: OnDisabled, then OnDestroyed, for every component.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        List<SceneObject> subtree = RentList();
        CollectSubtree(obj, subtree);
        DisableAll(subtree);
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.ComponentList)
            {
                FinishComponent(c);
            }
            o.MarkDestroyed();
            _destroyedSinceCompaction += 1 + o.ComponentList.Count;
            _hookListsDirty = true;
        }
        obj.Transform.SetParentDetached();
        ReturnList(subtree);
    }

    /// <summary>
    /// Takes <paramref name="root"/> and its children out of the hierarchy's activity and runs OnDisabled of every
    /// component below, so a later destruction of the subtree finds nothing left to disable.
    /// </summary>
    internal void DeactivateForDestruction(SceneObject root)
    {
        List<SceneObject> subtree = RentList();
        CollectSubtree(root, subtree);
        DisableAll(subtree);
        ReturnList(subtree);
    }

    private void DisableAll(List<SceneObject> subtree)
    {
        foreach (SceneObject o in subtree)
        {
            o.SetActiveInHierarchy(false);
        }
        foreach (SceneObject o in subtree)
        {
            foreach (Component c in o.ComponentList)
            {
                Disable(c);
            }
        }
    }

    /// <summary>Removes a component now: OnDisabled, then OnDestroyed.</summary>
    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        Disable(component);
        FinishComponent(component);
        component.SceneObject.ComponentList.Remove(component);
        if (component.SceneObject.Transform.InWidgetTree)
        {
            WidgetsChanged();
        }
        _destroyedSinceCompaction++;
        _hookListsDirty = true;
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the hooks of every component whose state changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        List<SceneObject> changed = RentList();
        UpdateActiveFlags(obj, changed);
        foreach (SceneObject o in changed)
        {
            foreach (Component c in o.ComponentList)
            {
                RefreshComponent(c);
            }
        }
        ReturnList(changed);
    }

    /// <summary>Brings one component's lifecycle in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed || c.AwaitingConstruction || c.SceneObject.Scene.IsDormant)
        {
            return;
        }
        SceneObject o = c.SceneObject;
        if (o.ActiveInHierarchy && c.State == ComponentState.Attached)
        {
            c.State = ComponentState.Created;
            Call(c, Hook.Create);
        }
        if (c.IsActiveAndEnabled && c.State == ComponentState.Created && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            QueueFirstFrame(c);
            Call(c, Hook.Enabled);
        }
        else if (!c.IsActiveAndEnabled && c.EnabledCalled)
        {
            Disable(c);
        }
    }

    private void Disable(Component c)
    {
        Routines.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, Hook.Disabled);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Routines.StopAll(c);
        if (c.State == ComponentState.Created)
        {
            Call(c, Hook.Destroyed);
        }
        c.State = ComponentState.Destroyed;
        c.IsDestroyed = true;
    }

    private static void UpdateActiveFlags(SceneObject obj, List<SceneObject> changed)
    {
        Transform? parent = obj.Transform.Parent;
        bool active = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        obj.SetActiveInHierarchy(active);
        // Every object below is refreshed, changed or not: the refresh of a component is idempotent.
        changed.Add(obj);
        foreach (Transform child in obj.Transform.ChildList)
        {
            UpdateActiveFlags(child.SceneObject, changed);
        }
    }

    private void SetSceneDeep(SceneObject root, Scene scene)
    {
        List<SceneObject> subtree = RentList();
        CollectSubtree(root, subtree);
        foreach (SceneObject o in subtree)
        {
            o.Scene = scene;
        }
        ReturnList(subtree);
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (Transform child in obj.Transform.ChildList)
        {
            CollectSubtree(child.SceneObject, into);
        }
    }

    /// <summary>Frame step 11: carries out destructions whose time has come.</summary>
    private void ProcessDestructions(float deltaTime)
    {
        ProcessRecycles(deltaTime);
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            (EngineObjectRef target, float left, long armed) = _delayedDestroy[i];
            if (armed >= Time.FrameCount)
            {
                // Asked for during this frame: its time starts with the next frame, as a routine's wait does.
                continue;
            }
            left -= deltaTime;
            if (left <= 0f)
            {
                _delayedDestroy.RemoveAt(i);
                _destroyAtEnd.Add(target);
            }
            else
            {
                _delayedDestroy[i] = (target, left, armed);
            }
        }
        // Hooks of destroyed components may ask for more destruction; run until none is left.
        for (int i = 0; i < _destroyAtEnd.Count; i++)
        {
            EngineObjectRef r = _destroyAtEnd[i];
            if (r.Object is not null)
            {
                DestroyImmediate(r.Object);
            }
            else
            {
                DestroyImmediate(r.Component);
            }
        }
        _destroyAtEnd.Clear();
    }

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>
    /// Tells <paramref name="c"/> that a designer changed one of its fields (<see cref="Component.OnEditorChange"/>);
    /// a failure is logged and leaves the frame running, as for any other hook.
    /// </summary>
    internal void RaiseEditorChange(Component c)
    {
        // A designer's edit may be to any setting a layout reads, and edits are rare: lay everything out again.
        WidgetsChanged();
        Call(c, Hook.EditorChange);
    }

    private void Call(Component c, Hook hook)
    {
        MakeCurrent();
        try
        {
            switch (hook)
            {
                case Hook.Create:
                    c.OnCreate();
                    break;
                case Hook.Enabled:
                    c.OnEnabled();
                    break;
                case Hook.FirstFrame:
                    c.OnFirstFrame();
                    break;
                case Hook.Frame:
                    c.OnFrame();
                    break;
                case Hook.LateFrame:
                    c.OnLateFrame();
                    break;
                case Hook.Disabled:
                    c.OnDisabled();
                    break;
                case Hook.Destroyed:
                    c.OnDestroyed();
                    break;
                case Hook.EditorChange:
                    c.OnEditorChange();
                    break;
            }
        }
        catch (Exception e)
        {
            // One failing component must not stop the frame for every other one.
            if (hook is Hook.Create or Hook.Enabled or Hook.FirstFrame)
            {
                ReportSetupFailure(c, hook, e);
            }
            else
            {
                ReportPlayFault($"{c.GetType().Name}.On{hook}", c.SceneObject, e);
            }
        }
    }

    /// <summary>
    /// How many times a component's code threw during play (a frame hook, a contact, an animation, a routine, a
    /// tween or a click): the frame went on without it, but the game did not do what it should, so a host must not
    /// report such a run as a success either.
    /// </summary>
    public int PlayFaults { get; private set; }

    /// <summary>The sentence logged for the first fault during play, or null when there was none.</summary>
    public string? FirstPlayFault { get; private set; }

    /// <summary>
    /// Logs a fault of <paramref name="what"/> (e.g. "CAudience.OnFrame") as one sentence naming the path of
    /// <paramref name="owner"/> and where the code threw, with the stack trace as an info line, and counts it.
    /// </summary>
    public void ReportPlayFault(string what, SceneObject? owner, Exception e)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(e);
        string on = owner is null ? "" : $" on {Diagnostics.Quote.Text(PathOf(owner))}";
        string sentence = $"{what}{on} failed: {e.GetType().Name}{ThrownAt(e)}: {OneLine(e.Message)}.";
        CountPlayFault(sentence);
        Log.Error(sentence);
        Log.Info(e.ToString());
    }

    /// <summary>Counts a fault during play whose own line the caller logs; <paramref name="sentence"/> names it.</summary>
    public void CountPlayFault(string sentence)
    {
        PlayFaults++;
        FirstPlayFault ??= sentence;
    }

    // The first frame of the game's own code (the one with a source line), past the library's throw helpers.
    private static string ThrownAt(Exception e)
    {
        var trace = new System.Diagnostics.StackTrace(e, fNeedFileInfo: true);
        System.Diagnostics.StackFrame? frame = trace.GetFrames().FirstOrDefault(f => f.GetFileLineNumber() > 0) ?? trace.GetFrame(0);
        // The method's description rather than its reflection object, which native code does not keep.
        return frame is not null && System.Diagnostics.DiagnosticMethodInfo.Create(frame) is { } method
            ? $" in {TypeName(method.DeclaringTypeName)}.{method.Name}{(frame.GetFileLineNumber() > 0 ? $" line {frame.GetFileLineNumber()}" : "")}"
            : "";
    }

    private static string OneLine(string message)
    {
        string text = message.TrimEnd('.').ReplaceLineEndings(" ");
        return text.Length > Diagnostics.Quote.MaxChars * 4 ? text[..(Diagnostics.Quote.MaxChars * 4)] + "..." : text;
    }

    /// <summary>
    /// How many components failed to set up (their OnCreate, OnEnabled or OnFirstFrame threw) since the engine was
    /// made: the scene they belong to runs without them, so a host must not report such a run as a success.
    /// </summary>
    public int SetupFailures { get; private set; }

    /// <summary>The sentence logged for the first set-up failure, or null when there was none.</summary>
    public string? FirstSetupFailure { get; private set; }

    private readonly HashSet<string> _setupProblems = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts a set-up failure that no one component's hook threw (two copies of a component the scenes may hold
    /// one of), logging <paramref name="sentence"/> as it stands; the same sentence again is neither logged nor counted.
    /// </summary>
    public void ReportSetupProblem(string sentence)
    {
        ArgumentNullException.ThrowIfNull(sentence);
        if (!_setupProblems.Add(sentence))
        {
            return;
        }
        SetupFailures++;
        FirstSetupFailure ??= sentence;
        Log.Error(sentence);
    }

    // One sentence a designer can act on: which object, which component, which hook, and what the code met; the
    // stack trace follows as an info line for whoever debugs the code.
    // The simple name of a type from its full name ("Game.CFoo+Inner" is "Inner"), as the sentence names it.
    private static string TypeName(string fullName) => fullName[(fullName.LastIndexOfAny(['.', '+']) + 1)..];

    private void ReportSetupFailure(Component c, Hook hook, Exception e)
    {
        string where = ThrownAt(e);
        string sentence = $"Setting up {c.GetType().Name} on {Diagnostics.Quote.Text(PathOf(c.SceneObject))} failed in On{(hook == Hook.Create ? "Create" : hook.ToString())}: "
            + $"{e.GetType().Name}{where}: {e.Message.TrimEnd('.')}.";
        SetupFailures++;
        FirstSetupFailure ??= sentence;
        Log.Error(sentence);
        Log.Info(e.ToString());
    }

    private static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            path = $"{t.SceneObject.Name}/{path}";
        }
        return path;
    }

    private enum Hook
    {
        Create,
        Enabled,
        FirstFrame,
        Frame,
        LateFrame,
        Disabled,
        Destroyed,
        EditorChange,
    }

    /// <summary>An object or a component queued for destruction.</summary>
    private readonly struct EngineObjectRef
    {
        public EngineObjectRef(SceneObject obj) => Object = obj;

        public EngineObjectRef(Component component) => Component = component;

        public SceneObject? Object { get; }

        public Component? Component { get; }
    }
}

/// <summary>Ends a construction batch started with <see cref="Engine.BeginConstruction"/>.</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly Engine? _engine;

    internal ConstructionScope(Engine engine) => _engine = engine;

    public void Dispose() => _engine?.EndConstruction();
}
