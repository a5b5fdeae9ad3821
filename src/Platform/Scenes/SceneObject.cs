using System.Diagnostics.CodeAnalysis;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components in the order added.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private int _layer;
    private bool _activeSelf = true;
    private List<IDisposable>? _disposables;

    internal SceneObject(Engine engine, string name, Scene scene)
        : base(engine)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    /// <summary>The designer's tag, "Untagged" by default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            }
            if (value != _layer && Transform.StaticBodyCount > 0)
            {
                Engine.Physics.WakeStaticBodies(this);
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; for a child, its root's scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every parent's flag are set.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether the object is marked to be destroyed at a frame's end.</summary>
    internal bool IsMarkedForDestruction { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; components whose active-in-hierarchy state changes get OnEnabled or OnDisabled.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        Engine.RefreshActivation(this);
    }

    /// <summary>Adds a component of <typeparamref name="T"/>; it gets OnCreate and OnEnabled at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a type known at run time, which needs a public parameterless constructor.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(KnownTypes.Members)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }
        return null;
    }

    /// <summary>Appends every component of <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    internal void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object, then on its parents upwards.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object, then its descendants depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            T? c = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Disposes <paramref name="subscription"/> when this object is destroyed.</summary>
    internal void AddDisposable(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        (_disposables ??= []).Add(subscription);
    }

    public override string ToString() => $"{Name} (#{InstanceId})";

    internal List<Component> ComponentList => _components;

    internal void SetActiveInHierarchy(bool value)
    {
        if (ActiveInHierarchy != value)
        {
            ActiveInHierarchy = value;
            Engine.FindableChanged();
            if (Transform.InWidgetTree)
            {
                Engine.WidgetsChanged();
            }
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        if (_disposables is not null)
        {
            foreach (IDisposable d in _disposables)
            {
                d.Dispose();
            }
            _disposables = null;
        }
    }

    internal void OnParentChanged()
    {
        Scene root = Transform.Root.SceneObject.Scene;
        if (root != Scene)
        {
            SetSceneRecursive(root);
        }
        Engine.RefreshActivation(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        // A component made by code is copied with templates like one a file named, so its type is known too.
        KnownTypes.Add(Component.TypeOf(c));
        c.Bind(this);
        _components.Add(c);
        if (Transform.InWidgetTree)
        {
            Engine.WidgetsChanged();
        }
        Engine.Register(c);
    }
}
