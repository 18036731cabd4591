using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shoal.Desktop;

/// <summary>
/// Compiles the game's own code on workers while the window opens and the loading bar runs, so
/// the game scene's first frames do not stop to compile it. Nothing is run: a method is only
/// prepared, so the game behaves the same whether the warm-up finished or not.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Starts compiling every plain method of the assemblies; returns at once.</summary>
    public static Task Start(params Assembly[] assemblies)
        => Task.Run(() => Parallel.ForEach(assemblies.SelectMany(Types), Prepare));

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return; // an open generic has no code until it is closed
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
            if (m.GetMethodBody() == null) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
        }
    }
}
