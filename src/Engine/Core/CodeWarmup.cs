using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tallyburst.Engine;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread, so that the main thread does not stop to
/// compile a path the first time play reaches it (the first pair of a session met a hundred methods at once, over
/// 10 ms of compiling in one frame). Only where code is compiled at run time; once per process. A method is
/// compiled, never called: no static constructor runs, nothing is initialised.
/// </summary>
public static class CodeWarmup
{
    private static int s_started;

    /// <summary>The thread doing it, once started.</summary>
    public static Thread? Worker { get; private set; }

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/> on a background thread of low priority. False
    /// when it was started before or nothing is compiled at run time (the native build).
    /// </summary>
    public static bool Start(params Assembly[] assemblies)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || Interlocked.Exchange(ref s_started, 1) == 1) return false;
        Worker = new Thread(() =>
        {
            foreach (var assembly in assemblies) Compile(TypesOf(assembly));
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        Worker.Start();
        return true;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.OwnTypesKept)]
    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles the methods and constructors of these types (not their nested types); the count compiled.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    internal static int Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        foreach (var type in types)
        {
            // An open generic has no code of its own until it is given its arguments.
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(Declared)) compiled += Compile(method);
            foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)) compiled += Compile(ctor);
        }
        return compiled;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception) { return 0; } // a head start only: what cannot be compiled here is compiled when it is called
    }
}
