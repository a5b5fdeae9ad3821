using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FeverBoard.Platform.Scenes;

/// <summary>The type of the one argument an <see cref="EventBinding"/> passes, if any.</summary>
public enum EventArgumentKind
{
    None,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A designer-made call: a public method of a component type on a target object, with an optional int, float,
/// string or bool argument. Buttons, level events, animation events and tween steps raise these. The method is
/// bound once to a typed delegate, so raising a binding allocates nothing.
/// </summary>
public sealed class EventBinding
{
    private static readonly ConcurrentDictionary<(Type, string, EventArgumentKind), MethodInfo> Methods = new();

    /// <summary>The object whose component is called; copies of a template point at the copied object.</summary>
    [DesignerField("target")]
    public SceneObject? Target;

    /// <summary>The component type whose first instance on <see cref="Target"/> is called.</summary>
    [DesignerField("component")]
    public Type? ComponentType;

    /// <summary>The public instance method's name; it returns nothing and takes no argument or the one of <see cref="ArgumentKind"/>.</summary>
    [DesignerField("method")]
    public string Method = "";

    [DesignerField("argumentKind")]
    public EventArgumentKind ArgumentKind;

    [DesignerField("intArgument")]
    public int IntArgument;

    [DesignerField("floatArgument")]
    public float FloatArgument;

    [DesignerField("stringArgument")]
    public string StringArgument = "";

    [DesignerField("boolArgument")]
    public bool BoolArgument;

    private Component? _boundTo;
    private Delegate? _call;

    public EventBinding()
    {
    }

    /// <summary>
    /// A binding to <paramref name="method"/> of <paramref name="componentType"/> on <paramref name="target"/>,
    /// checked at once when the target already has the component (else on the first call).
    /// </summary>
    /// <exception cref="InvalidOperationException">The component has no such method.</exception>
    public EventBinding(SceneObject target, Type componentType, string method, EventArgumentKind argumentKind = EventArgumentKind.None)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        ComponentType = componentType;
        Method = method;
        ArgumentKind = argumentKind;
        if (target.GetComponent(componentType) is { } c)
        {
            _ = MethodOf(Component.TypeOf(c), method, argumentKind);
        }
    }

    /// <summary>
    /// Calls the method on the target's component. A target that is gone or lacks the component is logged and
    /// skipped (false), as a dangling button in a shipped game should not crash it.
    /// </summary>
    public bool Invoke()
    {
        if (!EngineObject.Exists(Target) || ComponentType is null)
        {
            return false;
        }
        Component? c = Target.GetComponent(ComponentType);
        if (c is null)
        {
            Target.Engine.Log.Warning($"Event binding {this} found no {ComponentType.Name} on '{Target.Name}'.");
            return false;
        }
        if (!ReferenceEquals(c, _boundTo) || _call is null)
        {
            // Looked up on the component's own type, which has every public method of the one the designer named.
            _call = Bind(MethodOf(Component.TypeOf(c), Method, ArgumentKind), c, ArgumentKind);
            _boundTo = c;
        }
        Call(_call);
        return true;
    }

    public override string ToString() => $"{ComponentType?.Name}.{Method} on '{Target?.Name}'";

    /// <summary>
    /// Finds the public instance method <paramref name="method"/> of <paramref name="componentType"/> returning
    /// nothing and taking the argument of <paramref name="kind"/>; null with the reason when there is none.
    /// </summary>
    internal static MethodInfo? FindMethod(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type componentType, string method, EventArgumentKind kind, out string? problem)
    {
        Type? param = ParameterType(kind);
        MethodInfo? found = componentType.GetMethod(
            method,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.ExactBinding,
            param is null ? Type.EmptyTypes : [param]);
        problem = null;
        if (found is null)
        {
            problem = param is null
                ? $"{componentType.Name} has no public method {method}() taking no argument"
                : $"{componentType.Name} has no public method {method}({param.Name})";
        }
        else if (found.ReturnType != typeof(void))
        {
            problem = $"{componentType.Name}.{method} returns a value, but bound methods must return nothing";
            found = null;
        }
        return found;
    }

    private static Type? ParameterType(EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.Int => typeof(int),
        EventArgumentKind.Float => typeof(float),
        EventArgumentKind.String => typeof(string),
        EventArgumentKind.Bool => typeof(bool),
        _ => null,
    };

    // One lookup per component type, method and argument, shared by every binding and copy.
    private static MethodInfo MethodOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type componentType, string method, EventArgumentKind kind)
    {
        if (Methods.TryGetValue((componentType, method, kind), out MethodInfo? found))
        {
            return found;
        }
        found = FindMethod(componentType, method, kind, out string? problem) ?? throw new InvalidOperationException(problem);
        return Methods.GetOrAdd((componentType, method, kind), found);
    }

    // A delegate closed over the component, made when the binding first meets it: later calls allocate nothing.
    private static Delegate Bind(MethodInfo m, Component target, EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.Int => m.CreateDelegate<Action<int>>(target),
        EventArgumentKind.Float => m.CreateDelegate<Action<float>>(target),
        EventArgumentKind.String => m.CreateDelegate<Action<string>>(target),
        EventArgumentKind.Bool => m.CreateDelegate<Action<bool>>(target),
        _ => m.CreateDelegate<Action>(target),
    };

    private void Call(Delegate call)
    {
        switch (ArgumentKind)
        {
            case EventArgumentKind.Int:
                ((Action<int>)call)(IntArgument);
                break;
            case EventArgumentKind.Float:
                ((Action<float>)call)(FloatArgument);
                break;
            case EventArgumentKind.String:
                ((Action<string>)call)(StringArgument);
                break;
            case EventArgumentKind.Bool:
                ((Action<bool>)call)(BoolArgument);
                break;
            default:
                ((Action)call)();
                break;
        }
    }
}
