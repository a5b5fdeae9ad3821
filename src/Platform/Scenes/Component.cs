using System.Diagnostics.CodeAnalysis;
using System.Collections;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in a fixed order (see <see cref="Engine.Frame"/>);
/// a component only overrides them.
/// </summary>
/// <remarks>
/// Files name a component's fields, bound methods and animated members, and the engine finds its hooks, all by
/// reflection on the instance's own type: so every component type keeps all its members in the native build.
/// </remarks>
[DynamicallyAccessedMembers(KnownTypes.Nameable)]
public abstract class Component
{
    /// <summary>
    /// <paramref name="component"/>'s own type, carrying the reach every component type has (the analyzer loses
    /// it where a local was first null).
    /// </summary>
    [return: DynamicallyAccessedMembers(KnownTypes.Nameable)]
    public static Type TypeOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GetType();
    }

    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to an object yet.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine the component runs in.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>Unique and non-zero within the engine, 0 before the component is attached.</summary>
    public int InstanceId { get; private set; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Where the component is in its life.</summary>
    internal ComponentState State { get; set; }

    /// <summary>Whether OnFirstFrame has run.</summary>
    internal bool HadFirstFrame { get; set; }

    /// <summary>Enabled flag; a disabled component gets no frame hooks and its routines stop.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is not null && !IsDestroyed)
            {
                if (_sceneObject.Transform.InWidgetTree)
                {
                    Engine.WidgetsChanged();
                }

                Engine.RefreshComponent(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject is not null && _sceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The frame clock.</summary>
    protected GameTime Time => Engine.Time;

    /// <summary>The engine's log.</summary>
    protected Log Log => Engine.Log;

    /// <summary>The engine's one random source.</summary>
    protected GameRandom Random => Engine.Random;

    /// <summary>The pointer state of this frame.</summary>
    protected PointerInput Input => Engine.Input;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The engine's null test: not null and not destroyed.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>The engine's null test for scene objects.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? obj) => EngineObject.Exists(obj);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a resumable routine that runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Cannot start a routine on inactive or disabled component {GetType().Name} of '{_sceneObject?.Name}'.");
        }
        return Engine.Routines.Start(this, routine);
    }

    /// <summary>Called once when the component comes to life (its object active), before OnEnabled.</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Called when the component becomes enabled and active in the hierarchy.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Called once before the component's first OnFrame (frame step 3).</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Called once per frame (frame step 5).</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Called once per frame after every OnFrame, routine, animator and tween (frame step 9).</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Called when the component stops being enabled and active in the hierarchy, and before it is destroyed.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Called once when the component is destroyed, after OnDisabled.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called when a designer changes one of the component's fields while the scene runs.</summary>
    protected internal virtual void OnEditorChange()
    {
    }

    /// <summary>A collider of this object, or the other one, began to overlap a trigger volume.</summary>
    protected internal virtual void OnVolumeEnter(Collider other)
    {
    }

    /// <summary>An overlap with a trigger volume lasts another physics step.</summary>
    protected internal virtual void OnVolumeStay(Collider other)
    {
    }

    /// <summary>An overlap with a trigger volume ended, or one of the colliders left the physics.</summary>
    protected internal virtual void OnVolumeExit(Collider other)
    {
    }

    /// <summary>A solid collider of this object began touching another.</summary>
    protected internal virtual void OnContactEnter(Contact contact)
    {
    }

    /// <summary>A press whose ray from the main camera hit a collider of this object.</summary>
    protected internal virtual void OnPointerDown()
    {
    }

    /// <summary>Each frame the press that began on this object is held.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>The release of a press that began on this object.</summary>
    protected internal virtual void OnPointerUp()
    {
    }

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name}";

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }
        _sceneObject = owner;
        InstanceId = owner.Engine.NextInstanceId();
        OnAttached();
    }

    /// <summary>
    /// Called as the component joins its object, active or not and before any lifecycle hook, so an engine component
    /// can note what the object already holds (a copy's pose) before game code changes it.
    /// </summary>
    internal virtual void OnAttached()
    {
    }

    internal bool EnabledCalled { get; set; }

    /// <summary>For widget components: a setting the layout reads changed, so the widgets are laid out again.</summary>
    internal void WidgetsChanged() => _sceneObject?.Engine.WidgetsChanged();

    /// <summary>For widget components: a setting that only hit tests read changed, so the pointer's hit is found again.</summary>
    internal void WidgetHitChanged() => _sceneObject?.Engine.WidgetHitChanged();

    /// <summary>For widget components: stores a setting the layout reads, and has the widgets laid out again only when it really changed.</summary>
    internal void SetWidgetSetting<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            WidgetsChanged();
        }
    }

    internal bool AwaitingConstruction { get; set; }

    /// <summary>Rank in creation order, kept through compaction of the registry: first-frame hooks run in it.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>Whether the component is in the engine's queue for OnFirstFrame.</summary>
    internal bool QueuedForFirstFrame { get; set; }
}

/// <summary>The life of a component, as the engine's driver sees it.</summary>
public enum ComponentState
{
    /// <summary>Attached; OnCreate has not run (its object was never active).</summary>
    Attached,

    /// <summary>OnCreate has run.</summary>
    Created,

    /// <summary>OnDestroyed has run.</summary>
    Destroyed,
}
