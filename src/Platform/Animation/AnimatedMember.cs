using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// A float member of a component type that clips can animate, with typed accessors compiled once per type and name,
/// so that playing a clip reads and writes it without reflection or allocation.
/// </summary>
internal sealed class AnimatedMember
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), AnimatedMember?> Cache = new();

    private AnimatedMember(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }

    public Action<Component, float> Set { get; }

    /// <summary>
    /// The public float property (with a public getter and setter) or writable public float field called
    /// <paramref name="name"/> on <paramref name="type"/>; null, with a sentence for the designer, when there is none.
    /// </summary>
    public static AnimatedMember? Find(Type type, string name, out string? problem)
    {
        AnimatedMember? member = Cache.GetOrAdd((type, name), static key => Make(key.Type, key.Name));
        problem = member is null
            ? $"{type.Name} has no float property or field {Quote.Text(name)} that can be set (known: {string.Join(", ", Candidates(type))})"
            : null;
        return member;
    }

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

    private static AnimatedMember? Make(Type type, string name)
    {
        PropertyInfo? property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        FieldInfo? field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        MemberInfo? member = IsAnimatable(property) ? property : IsAnimatable(field) ? field : null;
        if (member is null)
        {
            return null;
        }
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression value = Expression.Parameter(typeof(float), "value");
        MemberExpression access = Expression.MakeMemberAccess(Expression.Convert(component, type), member);
        return new AnimatedMember(
            Expression.Lambda<Func<Component, float>>(access, component).Compile(),
            Expression.Lambda<Action<Component, float>>(Expression.Assign(access, value), component, value).Compile());
    }

    private static bool IsAnimatable(PropertyInfo? p) =>
        p is not null && p.PropertyType == typeof(float) && p.GetGetMethod() is not null && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0;

    private static bool IsAnimatable(FieldInfo? f) => f is not null && f.FieldType == typeof(float) && !f.IsInitOnly;

    private static IEnumerable<string> Candidates(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(IsAnimatable).Select(static p => p.Name)
            .Concat(type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(IsAnimatable).Select(static f => f.Name))
            .Order(StringComparer.Ordinal)
            .DefaultIfEmpty("none");
}
