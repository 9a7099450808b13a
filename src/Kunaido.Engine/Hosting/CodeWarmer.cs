using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on a background thread while the player looks at the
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
        var done = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            try
            {
                foreach (var assembly in assemblies) Warm(assembly);
            }
            finally
            {
                done.SetResult();
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        worker.Start();
        return done.Task;
    }

    /// <summary>Prepares every method of the assembly that can be; returns how many were.</summary>
    public static int Warm(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
                if (Prepare(method)) prepared++;
            foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Prepare(ctor)) prepared++;
        }
        return prepared;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            return false;
        }
    }
}
