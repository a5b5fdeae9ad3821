using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// A float member of a component type that clips can animate, found once per type and name. <see cref="Bind"/> gives
/// one component's accessors, so that playing a clip reads and writes it without reflection or allocation: a
/// property through delegates bound to its getter and setter, a field through accessors compiled once per type.
/// </summary>
internal sealed class AnimatedMember
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), AnimatedMember?> Cache = new();

    private readonly PropertyInfo? _property;
    private readonly Func<Component, float>? _getField;
    private readonly Action<Component, float>? _setField;

    private AnimatedMember(PropertyInfo property) => _property = property;

    private AnimatedMember(Func<Component, float> get, Action<Component, float> set)
    {
        _getField = get;
        _setField = set;
    }

    /// <summary>
    /// The public float property (with a public getter and setter) or writable public float field called
    /// <paramref name="name"/> on <paramref name="type"/>; null, with a sentence for the designer, when there is none.
    /// </summary>
    public static AnimatedMember? Find([DynamicallyAccessedMembers(Reached)] Type type, string name, out string? problem)
    {
        if (!Cache.TryGetValue((type, name), out AnimatedMember? member))
        {
            member = Cache.GetOrAdd((type, name), Make(type, name));
        }
        problem = member is null
            ? $"{type.Name} has no float property or field {Quote.Text(name)} that can be set (known: {string.Join(", ", Candidates(type))})"
            : null;
        return member;
    }

    /// <summary>The accessors of this member on <paramref name="component"/>, which must be of the type it was found on.</summary>
    public Accessor Bind(Component component)
    {
        if (_property is not null)
        {
            return new Accessor(
                _property.GetMethod!.CreateDelegate<Func<float>>(component),
                _property.SetMethod!.CreateDelegate<Action<float>>(component));
        }
        Func<Component, float> get = _getField!;
        Action<Component, float> set = _setField!;
        return new Accessor(() => get(component), v => set(component, v));
    }

    /// <summary>One component's animated member.</summary>
    public sealed record Accessor(Func<float> Get, Action<float> Set);

    private const DynamicallyAccessedMemberTypes Reached = DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicFields;

    /// <summary>Whether <paramref name="component"/>'s type is <paramref name="typeName"/> (simple or full name) or derives from it.</summary>
    internal static bool IsOfTypeNamed(Component component, string typeName)
    {
        for (Type? t = component.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (string.Equals(t.Name, typeName, StringComparison.Ordinal)
                || string.Equals(t.FullName?.Replace('+', '.'), typeName, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private static AnimatedMember? Make([DynamicallyAccessedMembers(Reached)] Type type, string name)
    {
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (IsAnimatable(property))
        {
            return new AnimatedMember(property!);
        }
        FieldInfo? member = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (!IsAnimatable(member))
        {
            return null;
        }
        // Compiled by the JIT build; the native build interprets it, which shipped content never needs (it animates
        // properties only).
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression value = Expression.Parameter(typeof(float), "value");
        MemberExpression access = Expression.Field(Expression.Convert(component, type), member!);
        return new AnimatedMember(
            Expression.Lambda<Func<Component, float>>(access, component).Compile(),
            Expression.Lambda<Action<Component, float>>(Expression.Assign(access, value), component, value).Compile());
    }

    private static bool IsAnimatable(PropertyInfo? p) =>
        p is not null && p.PropertyType == typeof(float) && p.GetGetMethod() is not null && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0;

    private static bool IsAnimatable(FieldInfo? f) => f is not null && f.FieldType == typeof(float) && !f.IsInitOnly;

    private static IEnumerable<string> Candidates([DynamicallyAccessedMembers(Reached)] Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(IsAnimatable).Select(static p => p.Name)
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(IsAnimatable).Select(static f => f.Name))
            .Order(StringComparer.Ordinal)
            .DefaultIfEmpty("none");
}
