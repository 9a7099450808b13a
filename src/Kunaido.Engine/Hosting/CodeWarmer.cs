using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on background threads while the player looks at the
/// splash, so that the first victory, the first loss or the first opening of a screen does not stop a
/// frame to compile the code it runs for the first time. Generic methods (their code depends on the
/// type arguments) and abstract ones are left to the runtime; a method that cannot be prepared is
/// skipped. Nothing is called: only code is made.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Starts the warm-up; the returned task ends when every method was seen.</summary>
    public static Task Start(params Assembly[] assemblies)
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
                Yield();
                try { Warm(share); }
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

    /// <summary>Prepares the methods of the given types and of the generic types over value types they use.</summary>
    public static int Warm(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var generics = new HashSet<Type>();
        int prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Declared)) Collect(field.FieldType, generics);
            if (type.TypeInitializer is { } init && Prepare(init)) prepared++;
            foreach (var method in type.GetMethods(Declared))
            {
                if (Prepare(method)) prepared++;
                Collect(method.ReturnType, generics);
                CollectUses(method, generics);
            }
            foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Prepare(ctor)) prepared++;
                CollectUses(ctor, generics);
            }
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
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            return false;
        }
    }
}
