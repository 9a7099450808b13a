/*
 * Runs bound method calls by reflection, followed by plain delegates. Invoke first hands the bound
 * calls to InvokeBound, which looks each method up by name and parameter type and keeps the
 * results in an array that runs parallel to the call list. Later invocations reuse that array,
 * building only the argument values afresh from each call's fields.
 */
using System.Reflection;

namespace Kunaido.Game.Enemies;

/// <summary>
/// A notification list: the calls bound in the level template, then the callbacks added in code, run in
/// that order. A bound call whose target is gone is skipped; one that names no such method is reported
/// once in the log and skipped.
/// </summary>
public sealed class NotificationList
{
    public List<NotificationCall> calls = new();

    private readonly List<Action> added = new();
    private MethodInfo?[]? resolved;

    public int Count => calls.Count + added.Count;

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        added.Add(action);
    }

    public void Remove(Action action) => added.Remove(action);

    public void Invoke()
    {
        if (calls.Count > 0) InvokeBound();
        if (added.Count == 0) return;
        // Iterating over a copy lets a callback add or remove entries while running; such changes
        // count from the next Invoke.
        foreach (var a in added.ToArray()) a();
    }

    private void InvokeBound()
    {
        // Entries pair with calls by index, so a different call count rebuilds the whole array,
        // and failed lookups are logged again then.
        if (resolved == null || resolved.Length != calls.Count)
        {
            resolved = new MethodInfo?[calls.Count];
            for (int i = 0; i < calls.Count; i++) resolved[i] = Resolve(calls[i]);
        }
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var method = resolved[i];
            // A null method marks a failed lookup; the target is checked each time because it can
            // die after being resolved.
            if (method == null || call.target == null || !call.target.IsAlive) continue;
            method.Invoke(call.target, Arguments(call));
        }
    }

    private static MethodInfo? Resolve(NotificationCall call)
    {
        if (call.target == null) return null;
        if (!TryParameterType(call.argument, out var parameter))
        {
            call.target.World.Log.Error($"{call.target}: a notified method takes no argument or a bool, int, float or string, not \"{call.argument}\"");
            return null;
        }
        var types = parameter == null ? Type.EmptyTypes : new[] { parameter };
        var method = call.target.GetType().GetMethod(call.method, BindingFlags.Instance | BindingFlags.Public, null, types, null);
        if (method == null)
            call.target.World.Log.Error($"{call.target}: no public method {call.method}({call.argument}) to notify");
        return method;
    }

    private static bool TryParameterType(string argument, out Type? type)
    {
        type = argument switch
        {
            "bool" => typeof(bool),
            "int" => typeof(int),
            "float" => typeof(float),
            "string" => typeof(string),
            _ => null,
        };
        // A null type has two meanings: "" succeeds as no parameter, while "double" fails.
        return type != null || argument.Length == 0;
    }

    private static object?[]? Arguments(NotificationCall call) => call.argument switch
    {
        "bool" => new object?[] { call.boolValue },
        "int" => new object?[] { call.intValue },
        "float" => new object?[] { call.floatValue },
        "string" => new object?[] { call.stringValue },
        _ => null,
    };
}
