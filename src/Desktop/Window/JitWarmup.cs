using System.Reflection;
using System.Runtime.CompilerServices;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Compiles the methods of the game's own assemblies ahead of their first call. The first frame otherwise compiles
/// several hundred of them on the window's thread; done on a thread that would wait anyway (while the window
/// opens), they are ready when the frame needs them. The JIT makes the same code either way.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every non-generic method of <paramref name="assemblies"/> that has a body.</summary>
    public static void Compile(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (MethodInfo method in type.GetMethods(Declared))
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                }
                foreach (ConstructorInfo constructor in type.GetConstructors(Declared))
                {
                    if (!constructor.IsStatic && constructor.GetMethodBody() is not null)
                    {
                        RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
                    }
                }
            }
        }
    }
}
