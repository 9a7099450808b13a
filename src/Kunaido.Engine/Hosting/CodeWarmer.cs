using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on background threads while the player looks at the
/// splash, so that the first victory, the first loss or the first opening of a screen does not stop a
/// frame to compile the code it runs for the first time. Generic code is prepared for the type arguments
/// the assemblies' own code calls it with (found in the method bodies); abstract methods are left to the
/// runtime; a method that cannot be prepared is skipped. Nothing is called: only code is made.
/// </summary>
public static class CodeWarmer
{
    /// <summary>
    /// Starts the warm-up for a run that plays at once (a level opened from the command line): the methods
    /// themselves, on threads of the lowest priority, so that the work never takes a core from play. The
    /// returned task ends when every method was seen.
    /// </summary>
    public static Task Start(params Assembly[] assemblies) => Start(assemblies, behindSplash: false);

    /// <summary>
    /// Starts the warm-up for a run that opens on the splash: also the generic code the methods call, with
    /// their type arguments (about three times the work, done while the splash shows), on threads of the normal
    /// priority: a method the game's thread calls while a warm-up thread compiles it waits for that thread,
    /// and one of the lowest priority on a busy machine once kept the frame that makes the game scene waiting
    /// for a minute.
    /// </summary>
    public static Task StartBehindSplash(params Assembly[] assemblies) => Start(assemblies, behindSplash: true);

    private static Task Start(Assembly[] assemblies, bool behindSplash)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var types = assemblies.SelectMany(TypesOf).ToList();
        // A few threads share the work, so the warm-up is over before the first level's opening moves
        // reach code it has not compiled yet; the game's own thread keeps a core to itself.
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var done = new TaskCompletionSource();
        int left = workers;
        for (int w = 0; w < workers; w++)
        {
            var share = types.Where((_, i) => i % workers == w).ToList();
            var worker = new Thread(() =>
            {
                if (!behindSplash) Yield();
                try { Warm(share, followCalls: behindSplash); }
                finally
                {
                    if (Interlocked.Decrement(ref left) == 0) done.SetResult();
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "code warm-up",
            };
            worker.Start();
        }
        return done.Task;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    /// <summary>
    /// Makes the calling thread give way to every other of normal priority. The runtime leaves thread
    /// priorities alone on Linux, where a busy machine otherwise shares a core between the warm-up and the
    /// game's own thread; lowering one's own priority needs no rights.
    /// </summary>
    private static void Yield()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetPriority(0, GetThreadId(), 19); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Prepares every method of the assembly that can be, and the methods of the generic types over value
    /// types that its code uses (a list of structs, its enumerator); returns how many were prepared.
    /// </summary>
    public static int Warm(Assembly assembly) => Warm(TypesOf(assembly));

    /// <summary>
    /// Prepares the methods of the given types and of the generic types over value types they use and, with
    /// <paramref name="followCalls"/>, the generic code they call.
    /// </summary>
    public static int Warm(IEnumerable<Type> types, bool followCalls = true)
    {
        ArgumentNullException.ThrowIfNull(types);
        var generics = new HashSet<Type>();
        var calls = new List<(MethodBase method, int depth)>();
        var seen = new HashSet<MethodBase>();
        int prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Declared)) Collect(field.FieldType, generics);
            if (type.TypeInitializer is { } init)
            {
                if (Prepare(init)) prepared++;
                if (followCalls) CollectCalls(init, 1, calls, seen);
            }
            foreach (var method in type.GetMethods(Declared))
            {
                if (Prepare(method)) prepared++;
                Collect(method.ReturnType, generics);
                CollectUses(method, generics);
                if (followCalls) CollectCalls(method, 1, calls, seen);
            }
            foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Prepare(ctor)) prepared++;
                CollectUses(ctor, generics);
                if (followCalls) CollectCalls(ctor, 1, calls, seen);
            }
        }
        // Generic code our code calls (a sort keyed by a float, a list of structs, a lookup of our components) is
        // made for its type arguments on first call, and so is the generic code it calls in turn.
        for (int i = 0; i < calls.Count; i++)
        {
            var (call, depth) = calls[i];
            if (Prepare(call)) prepared++;
            if (depth < CallDepth) CollectCalls(call, depth + 1, calls, seen);
        }
        // The runtime's own generic code over value types of ours was never compiled ahead of time.
        foreach (var generic in generics)
        {
            if (generic.TypeInitializer is { } init && Prepare(init)) prepared++;
            foreach (var method in generic.GetMethods(Declared))
                if (Prepare(method)) prepared++;
            foreach (var ctor in generic.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Prepare(ctor)) prepared++;
        }
        return prepared;
    }

    /// <summary>How deep the calls of generic code are followed: far enough for a query's inner iterators and sorters; each level deeper costs about a second of the warm-up's time.</summary>
    private const int CallDepth = 3;

    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Adds the generic instantiations that the method's body calls, constructs or takes the address of (any
    /// method of a constructed generic type, any generic method with its arguments): non-generic code is
    /// prepared with its own type or came compiled with the runtime.
    /// </summary>
    private static void CollectCalls(MethodBase method, int depth, List<(MethodBase, int)> into, HashSet<MethodBase> seen)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException) { return; }
        if (il == null) return;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short code = il[at++];
            if (code == 0xFE && at < il.Length) code = unchecked((short)(0xFE00 | il[at++]));
            if (!OperandTypes.TryGetValue(code, out var operand)) return;
            if (operand == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, at);
                MethodBase? target = null;
                try { target = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException) { }
                if (target == null || target.ContainsGenericParameters || !IsInstantiation(target)) { }
                else if (target is ConstructorInfo && target.DeclaringType is { } made)
                {
                    // A generic object made here is called through its virtual methods (an iterator, a sorter) as
                    // well: all of its type's code, and its bases', is prepared.
                    for (var t = made; t is { IsConstructedGenericType: true }; t = t.BaseType)
                        foreach (var m in WholeType(t))
                            if (!m.ContainsGenericParameters && seen.Add(m)) into.Add((m, depth));
                }
                else if (seen.Add(target)) into.Add((target, depth));
            }
            at += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch when at + 4 <= il.Length => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
        }
    }

    /// <summary>
    /// The code of a constructed generic type: its methods, its nested types' over the same arguments (a
    /// lambda's closure) and, for each value-type argument, the default comparers the runtime makes for it.
    /// </summary>
    private static IEnumerable<MethodBase> WholeType(Type type)
    {
        var args = type.GenericTypeArguments;
        var types = new List<Type> { type };
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.GetGenericArguments().Length != args.Length) continue;
            try { types.Add(nested.MakeGenericType(args)); }
            catch (ArgumentException) { }
        }
        var arrayCode = new List<MethodBase>();
        foreach (var arg in args)
        {
            if (!arg.IsValueType || arg.ContainsGenericParameters) continue;
            foreach (var comparer in new[] { typeof(Comparer<>), typeof(EqualityComparer<>) })
                if (DefaultOf(comparer.MakeGenericType(arg)) is { } made) types.Add(made);
            // An array of them seen as a collection (a query's source) runs the runtime's array code for it.
            foreach (var m in ArrayHelper?.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) ?? [])
            {
                if (!m.IsGenericMethodDefinition || m.GetGenericArguments().Length != 1) continue;
                try { arrayCode.Add(m.MakeGenericMethod(arg)); }
                catch (ArgumentException) { }
            }
        }
        foreach (var t in types)
            foreach (var m in t.GetMethods(Declared).Concat<MethodBase>(t.GetConstructors(Declared)))
                yield return m;
        foreach (var m in arrayCode) yield return m;
    }

    private static readonly Type? ArrayHelper = typeof(object).Assembly.GetType("System.SZArrayHelper");

    /// <summary>The type of the comparer the runtime picks for a type (an enum's, a comparable struct's), made once.</summary>
    private static Type? DefaultOf(Type comparer)
    {
        try { return comparer.GetProperty("Default", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)?.GetType(); }
        catch (Exception e) when (e is TargetInvocationException or NotSupportedException or ArgumentException) { return null; }
    }

    private static bool IsInstantiation(MethodBase method) =>
        (method.IsGenericMethod && !method.IsGenericMethodDefinition) || method.DeclaringType is { IsConstructedGenericType: true };

    private static void CollectUses(MethodBase method, HashSet<Type> into)
    {
        foreach (var p in method.GetParameters()) Collect(p.ParameterType, into);
        MethodBody? body;
        try { body = method.GetMethodBody(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { return; }
        if (body == null) return;
        foreach (var local in body.LocalVariables) Collect(local.LocalType, into);
    }

    /// <summary>
    /// Adds a constructed generic type with a value-type argument, and its nested types (enumerators):
    /// generic code over reference types is shared and comes compiled with the runtime, code over a value
    /// type is made for it on first use.
    /// </summary>
    private static void Collect(Type type, HashSet<Type> into)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var args = type.GenericTypeArguments;
        foreach (var arg in args) Collect(arg, into);
        if (!args.Any(a => a.IsValueType) || !into.Add(type)) return;
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.GetGenericArguments().Length != args.Length) continue;
            try { into.Add(nested.MakeGenericType(args)); }
            catch (ArgumentException) { }
        }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            // An interface's method (an iterator's MoveNext, say) is reached through a slot that preparing
            // alone leaves unfilled; asking for its entry point first makes preparing compile what it runs.
            if (method.IsVirtual) _ = method.MethodHandle.GetFunctionPointer();
            // Generic code is prepared for its type arguments: the declaring type's, then the method's own.
            var instantiation = (method.DeclaringType is { IsConstructedGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes)
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes)
                .Select(t => t.TypeHandle).ToArray();
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            return false;
        }
    }
}
