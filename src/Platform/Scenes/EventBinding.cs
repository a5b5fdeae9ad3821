using System.Collections.Concurrent;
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
    private static readonly ConcurrentDictionary<(Type, string, EventArgumentKind), Invoker> Invokers = new();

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

    private Invoker? _invoker;

    public EventBinding()
    {
    }

    /// <summary>A binding to <paramref name="method"/> of <paramref name="componentType"/> on <paramref name="target"/>, checked at once.</summary>
    public EventBinding(SceneObject target, Type componentType, string method, EventArgumentKind argumentKind = EventArgumentKind.None)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        ArgumentKind = argumentKind;
        _invoker = InvokerFor(componentType, method, argumentKind);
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
        _invoker ??= InvokerFor(ComponentType, Method, ArgumentKind);
        _invoker.Invoke(c, this);
        return true;
    }

    public override string ToString() => $"{ComponentType?.Name}.{Method} on '{Target?.Name}'";

    /// <summary>
    /// Finds the public instance method <paramref name="method"/> of <paramref name="componentType"/> returning
    /// nothing and taking the argument of <paramref name="kind"/>; null with the reason when there is none.
    /// </summary>
    internal static MethodInfo? FindMethod(Type componentType, string method, EventArgumentKind kind, out string? problem)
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

    private static Invoker InvokerFor(Type componentType, string method, EventArgumentKind kind) =>
        Invokers.GetOrAdd((componentType, method, kind), static key =>
        {
            (Type type, string name, EventArgumentKind k) = key;
            MethodInfo m = FindMethod(type, name, k, out string? problem)
                ?? throw new InvalidOperationException(problem);
            Type? param = ParameterType(k);
            Type declaring = m.DeclaringType!;
            Type delegateType = param is null
                ? typeof(Action<>).MakeGenericType(declaring)
                : typeof(Action<,>).MakeGenericType(declaring, param);
            Type invokerType = param is null
                ? typeof(NoArgument<>).MakeGenericType(declaring)
                : typeof(WithArgument<,>).MakeGenericType(declaring, param);
            return (Invoker)Activator.CreateInstance(invokerType, m.CreateDelegate(delegateType))!;
        });

    private abstract class Invoker
    {
        public abstract void Invoke(Component target, EventBinding binding);
    }

    private sealed class NoArgument<T>(Action<T> call) : Invoker
        where T : class
    {
        public override void Invoke(Component target, EventBinding binding) => call((T)(object)target);
    }

    private sealed class WithArgument<T, TArg>(Action<T, TArg> call) : Invoker
        where T : class
    {
        public override void Invoke(Component target, EventBinding binding) => call((T)(object)target, Argument(binding));

        private static TArg Argument(EventBinding b)
        {
            if (typeof(TArg) == typeof(int))
            {
                return (TArg)(object)b.IntArgument;
            }
            if (typeof(TArg) == typeof(float))
            {
                return (TArg)(object)b.FloatArgument;
            }
            if (typeof(TArg) == typeof(bool))
            {
                return (TArg)(object)b.BoolArgument;
            }
            return (TArg)(object)b.StringArgument;
        }
    }
}
