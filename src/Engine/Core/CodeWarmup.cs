using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tallyburst.Engine;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread, so that the main thread does not stop to
/// compile a path the first time play reaches it (the first pair of a session met a hundred methods at once, over
/// 10 ms of compiling in one frame). Only where code is compiled at run time; once per process. A method is
/// compiled, never called: no static constructor runs, nothing is initialised. After them come the generic types and
/// methods they use over value types (a dictionary of points, a nullable struct), whose code no assembly holds.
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
            var types = assemblies.SelectMany(TypesOf).ToList();
            Compile(types);
            CompileInstantiations(types);
            // The first object made by reflection in a process builds the runtime's native stub for it (1.5 ms, met
            // at the first tap): made here, where that costs no frame.
            _ = Activator.CreateInstance(typeof(object));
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
            // Compiled, not run: it runs at the type's first use, as it would have.
            if (type.TypeInitializer is { } init) compiled += Compile(init);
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
            // A virtual or interface method that has no entry point yet is passed over by PrepareMethod under
            // tiered compiling (it would be compiled at its first call after all): asking for its entry point first
            // gives it one, which PrepareMethod then compiles.
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception) { return 0; } // a head start only: what cannot be compiled here is compiled when it is called
    }

    // How far from the game's own code the calls of generic code are followed: a dictionary's indexer, the insert it
    // calls, the resize that calls (each level further kept megabytes more code and caught little more). Only
    // instantiations over a value type are followed: code shared by reference types is one body for all of them,
    // mostly compiled long before play. A closed generic type met has its static constructor compiled too, and one
    // made here (a constructor called) outside the framework its virtual methods, as those are reached through its
    // base classes and interfaces, which the scan does not follow (a reactive observer's callbacks). The framework's
    // collections are reached by direct calls: all their interface methods for every instantiation met would keep
    // tens of megabytes of code no one runs.
    private const int InstantiationDepth = 3;
    private const int MaxInstantiations = 20000;

    /// <summary>
    /// Compiles the closed generic methods over value types that the methods of these types call (with the static
    /// constructors of their types, and the virtual methods of those made here outside the framework), and what those
    /// call in turn, to <see cref="InstantiationDepth"/>; the count compiled.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.JitOnly)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.JitOnly)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.JitOnly)]
    internal static int CompileInstantiations(IEnumerable<Type> types)
    {
        var seenMethods = new HashSet<MethodBase>();
        var seenTypes = new HashSet<Type>();
        var seenConstructed = new HashSet<Type>();
        var next = new List<MethodBase>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(Declared)) if (!m.ContainsGenericParameters) next.Add(m);
            foreach (var c in type.GetConstructors(Declared)) next.Add(c);
        }
        int compiled = 0;
        for (int depth = 0; depth < InstantiationDepth && next.Count > 0; depth++)
        {
            var found = new List<MethodBase>();
            void Add(MethodBase m)
            {
                if (seenMethods.Count >= MaxInstantiations || !seenMethods.Add(m)) return;
                compiled += CompileInstantiation(m);
                found.Add(m);
            }
            void Meet(Type? owner, bool constructed)
            {
                if (owner is not { IsGenericType: true, IsInterface: false, ContainsGenericParameters: false } ||
                    !owner.GetGenericArguments().Any(t => t.IsValueType)) return;
                if (seenTypes.Add(owner) && owner.TypeInitializer is { } init) Add(init);
                if (!constructed || IsFramework(owner) || !seenConstructed.Add(owner)) return;
                foreach (var m in owner.GetMethods(Declared))
                    if (m.IsVirtual && !m.ContainsGenericParameters) Add(m);
            }
            foreach (var method in next)
                foreach (var member in Referenced(method))
                {
                    if (member is MethodBase callee)
                    {
                        if (!IsValueInstantiation(callee)) continue;
                        Add(callee);
                    }
                    // A static field read (a generic type's cached delegates) runs that type's static constructor.
                    Meet(member.DeclaringType, member is ConstructorInfo);
                }
            next = found;
        }
        return compiled;
    }

    private static bool IsFramework(Type type) => type.Assembly.GetName().Name is { } name &&
        (name.StartsWith("System.", StringComparison.Ordinal) || name == "System" || name == "netstandard");

    /// <summary>A method of a closed generic type or a closed generic method, with a value type among its arguments.</summary>
    private static bool IsValueInstantiation(MethodBase m)
    {
        if (m.ContainsGenericParameters || m.IsAbstract) return false;
        bool any = false;
        if (m.DeclaringType is { IsGenericType: true } owner)
            foreach (var t in owner.GetGenericArguments()) any |= t.IsValueType;
        if (m.IsGenericMethod && !m.IsConstructor)
            foreach (var t in m.GetGenericArguments()) any |= t.IsValueType;
        return any;
    }

    /// <summary>Compiles one method of a closed generic type, or a closed generic method, for its type arguments.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.JitOnly)]
    private static int CompileInstantiation(MethodBase method)
    {
        if (method.IsAbstract || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            var owner = method.DeclaringType!;
            var args = new List<RuntimeTypeHandle>();
            if (owner.IsGenericType) foreach (var t in owner.GetGenericArguments()) args.Add(t.TypeHandle);
            if (method.IsGenericMethod) foreach (var t in method.GetGenericArguments()) args.Add(t.TypeHandle);
            // The definition's handle with the arguments: a closed method's own handle may be an instantiating stub.
            var definition = method.Module.ResolveMethod(method.MetadataToken);
            if (definition == null) return 0;
            try { method.MethodHandle.GetFunctionPointer(); }
            catch (Exception) { } // shared code has no entry point of its own to ask for
            RuntimeHelpers.PrepareMethod(definition.MethodHandle, args.ToArray());
            return 1;
        }
        catch (Exception) { return 0; }
    }

    /// <summary>
    /// The methods a method's body calls, creates with or takes the address of, and the fields it reads or writes,
    /// resolved in its generic context.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.JitOnly)]
    private static IEnumerable<MemberInfo> Referenced(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { il = null; }
        if (il == null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod && !method.IsConstructor ? method.GetGenericArguments() : null;
        var module = method.Module;
        for (int i = 0; i < il.Length;)
        {
            var op = OpCodeAt(il, ref i);
            if (op == null) yield break; // not IL we know: leave the rest to the first call
            int size = OperandSize(op.Value, il, i);
            var kind = op.Value.OperandType;
            if ((kind == OperandType.InlineMethod || kind == OperandType.InlineField) && i + 4 <= il.Length)
            {
                MemberInfo? member;
                try
                {
                    int token = BitConverter.ToInt32(il, i);
                    member = kind == OperandType.InlineMethod ? module.ResolveMethod(token, typeArgs, methodArgs) : module.ResolveField(token, typeArgs, methodArgs);
                }
                catch (Exception) { member = null; }
                if (member != null) yield return member;
            }
            i += size;
        }
    }

    private static readonly OpCode?[] s_OneByte = new OpCode?[256], s_TwoByte = new OpCode?[256];

    static CodeWarmup()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) s_OneByte[v] = op;
            else if ((v >> 8) == 0xFE) s_TwoByte[v & 0xFF] = op;
        }
    }

    private static OpCode? OpCodeAt(byte[] il, ref int i)
    {
        byte b = il[i++];
        if (b != 0xFE) return s_OneByte[b];
        return i < il.Length ? s_TwoByte[il[i++]] : null;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
