using System.Reflection;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>
/// What the native build would miss: by reflection over a whole assembly (which the JIT build can do and the native
/// one cannot), the types files may name that a registry lacks, and the records and lists reached through field
/// types that nothing made known. Each problem is the line of code that fixes it.
/// </summary>
public static class KnownTypeAudit
{
    /// <param name="assembly">Whose types files may name.</param>
    /// <param name="registry">The types it lists as nameable.</param>
    /// <param name="listed">The other types its lists make known (the audit does not trust what the process made known so far).</param>
    /// <param name="otherRoots">Types files reach without naming them.</param>
    public static List<string> Problems(Assembly assembly, TypeRegistry registry, IEnumerable<KnownType> listed, params Type[] otherRoots)
    {
        var problems = new List<string>();
        var named = registry.Types.Select(k => k.Type).ToHashSet();
        var known = named.Concat(listed.Select(k => k.Type)).ToHashSet();
        var reached = new HashSet<Type>();
        foreach (Type t in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (TypeRegistry.IsNameable(t) && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            {
                if (!named.Contains(t))
                {
                    problems.Add($"registry.Add(typeof({CSharpName(t)}));");
                }
                Walk(t, known, reached, problems);
            }
            else if (!t.ContainsGenericParameters && DeclaresFileFields(t))
            {
                // A record or base class of the assembly's: some file will reach it, so it is known up front.
                Require(t, known, problems);
                Walk(t, known, reached, problems);
            }
        }
        foreach (Type t in named.Concat(otherRoots))
        {
            Walk(t, known, reached, problems);
        }
        return problems;
    }

    /// <summary>
    /// Types whose designer fields are listed out of the order they are written in, or two of which share a line
    /// (whose order would then be the names'). The compiler's metadata gives the declaration order here; a partial
    /// type whose designer fields lie in several files (its lines go back in that order) is listed by line across
    /// them, which is not compared.
    /// </summary>
    public static List<string> MisorderedDesignerFields(IEnumerable<Type> types)
    {
        var problems = new List<string>();
        foreach (Type t in types)
        {
            for (Type? level = t; level is not null && level != typeof(object); level = level.BaseType)
            {
                (string Name, int Line)[] declared = [.. level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => f.IsDefined(typeof(DesignerFieldAttribute), false))
                    .OrderBy(f => f.MetadataToken)
                    .Select(f => (f.Name, f.GetCustomAttribute<DesignerFieldAttribute>()!.Line))];
                bool oneFile = true;
                for (int i = 1; i < declared.Length; i++)
                {
                    if (declared[i].Line == declared[i - 1].Line)
                    {
                        problems.Add($"{level.FullName}: {declared[i - 1].Name} and {declared[i].Name} share line {declared[i].Line}; declare them apart");
                    }
                    oneFile &= declared[i].Line >= declared[i - 1].Line;
                }
                string[] listed = [.. DesignerFields.Of(t).Where(f => f.Field.DeclaringType == level).Select(f => f.Field.Name)];
                if (oneFile && !declared.Select(d => d.Name).SequenceEqual(listed))
                {
                    problems.Add($"{level.FullName}: declared {string.Join(", ", declared.Select(d => d.Name))}; listed {string.Join(", ", listed)}");
                }
            }
        }
        return problems;
    }

    private static void Walk(Type type, HashSet<Type> known, HashSet<Type> reached, List<string> problems)
    {
        if (!reached.Add(type))
        {
            return;
        }
        for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            bool declares = false;
            foreach (FieldInfo f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(DesignerFieldAttribute), false) || f.IsDefined(typeof(AssetFieldAttribute), false))
                {
                    declares = true;
                    Reach(f.FieldType, known, reached, problems);
                }
            }
            // A base's designer fields are read only when the base is known itself.
            if (declares && level != type)
            {
                Require(level, known, problems);
            }
        }
    }

    private static void Reach(Type type, HashSet<Type> known, HashSet<Type> reached, List<string> problems)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            Reach(inner, known, reached, problems);
            return;
        }
        if (type.IsArray)
        {
            Reach(type.GetElementType()!, known, reached, problems);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Require(type, known, problems);
            Reach(type.GetGenericArguments()[0], known, reached, problems);
            return;
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Component).IsAssignableFrom(type))
        {
            return;
        }
        if (HasFileFields(type))
        {
            Require(type, known, problems);
            Walk(type, known, reached, problems);
        }
    }

    private static bool DeclaresFileFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Any(f => f.IsDefined(typeof(DesignerFieldAttribute), false) || f.IsDefined(typeof(AssetFieldAttribute), false));

    private static bool HasFileFields(Type type)
    {
        for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            if (level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(f => f.IsDefined(typeof(DesignerFieldAttribute), false) || f.IsDefined(typeof(AssetFieldAttribute), false)))
            {
                return true;
            }
        }
        return false;
    }

    private static void Require(Type type, HashSet<Type> known, List<string> problems)
    {
        string line = $"KnownTypes.Add(typeof({CSharpName(type)})),";
        if (!known.Contains(type) && !problems.Contains(line))
        {
            problems.Add(line);
        }
    }

    private static string CSharpName(Type t)
    {
        if (t.IsGenericType)
        {
            string name = t.GetGenericTypeDefinition().FullName!;
            name = name[..name.IndexOf('`', StringComparison.Ordinal)];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(CSharpName))}>";
        }
        return t.FullName!.Replace('+', '.');
    }
}
