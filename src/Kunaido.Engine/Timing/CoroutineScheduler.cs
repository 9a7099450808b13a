/*
 * Runs iterator-based sequences and delayed method calls from one list, in the order they were
 * started. Start runs a routine at once up to its first wait; from then on Tick asks IsReady about
 * each entry, and Advance carries a ready one to its next wait, its end or an exception. Stopping
 * and cancelling only set IsDone, and Tick alone takes entries out, so a running sequence may stop
 * itself or others. Delayed calls are sequences with an InvokeName, which is how StopAll passes
 * them over and CancelInvoke finds them.
 */
using System.Collections;
using System.Reflection;
using Kunaido.Engine.Core;

namespace Kunaido.Engine.Timing;

/// <summary>Resumes timed sequences once per frame, after the per-frame steps.</summary>
public sealed class CoroutineScheduler
{
    /// <summary>Absorbs the rounding of float seconds against the frame clock.</summary>
    private const double Tolerance = 1e-6;

    private readonly World world;
    private readonly List<Coroutine> running = new();

    internal CoroutineScheduler(World world) => this.world = world;

    /// <summary>
    /// Stopped and finished entries still count until the next Tick removes them.
    /// </summary>
    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine, string? invokeName = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, invokeName);
        // The handle returned here is already done and never enters the list, so a sequence that
        // yields it goes on at the next frame.
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            world.Log.Warning($"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive");
            co.IsDone = true;
            return co;
        }
        co.stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co != null) co.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.Owner == owner && co.InvokeName == null) co.IsDone = true;
    }

    internal void StopObject(GameObject go)
    {
        // Unlike StopAll, this ends delayed calls too, for all components of the object.
        foreach (var co in running)
            if (co.Owner.gameObject == go) co.IsDone = true;
    }

    internal void Invoke(Component owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        Start(owner, InvokeAfter(owner, method, delay), methodName);
    }

    private static IEnumerator InvokeAfter(Component owner, MethodInfo method, float delay)
    {
        // Start runs the routine as far as this line, so even a delay of 0 calls the method on a
        // later frame.
        yield return new WaitForSeconds(delay);
        method.Invoke(owner, null);
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        // A null name matches all delayed calls of the owner.
        foreach (var co in running)
            if (co.Owner == owner && co.InvokeName != null && (methodName == null || co.InvokeName == methodName))
                co.IsDone = true;
    }

    internal bool IsInvoking(Component owner, string methodName)
    {
        // A cancelled call stays listed until the next Tick, hence the IsDone test. A call still
        // counts as pending while its method runs.
        foreach (var co in running)
            if (!co.IsDone && co.Owner == owner && co.InvokeName == methodName) return true;
        return false;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection doesn't return a base class's private methods when asked for the derived
        // type, so each level is searched by itself. The most derived parameterless match wins.
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>Resumes every sequence whose wait is over; those started during this pass wait for the next frame.</summary>
    internal void Tick()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsDone && IsReady(co)) Advance(co);
        }
        // Entries go only after the loop, so its indexes stay valid.
        running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// The frame test comes first, so no wait ends in the frame it began. The tolerance matters for
    /// waits such as 0.1f, which is about 0.1000000015 as a double: six frames of 1/60 s add up to
    /// just under that and would otherwise cost a seventh frame.
    /// </summary>
    private bool IsReady(Coroutine co)
    {
        var time = world.Time;
        if (time.frameCount <= co.waitFrame) return false;
        return co.wait switch
        {
            Coroutine.WaitKind.Frame => true,
            Coroutine.WaitKind.Scaled => time.Time64 - co.waitStart >= co.waitSeconds - Tolerance,
            Coroutine.WaitKind.Real => time.RealTime64 - co.waitStart >= co.waitSeconds - Tolerance,
            Coroutine.WaitKind.Until => co.condition!(),
            Coroutine.WaitKind.While => !co.condition!(),
            Coroutine.WaitKind.Child => co.child!.IsDone,
            _ => true,
        };
    }

    private void Advance(Coroutine co)
    {
        var time = world.Time;
        while (!co.IsDone)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Timed sequence of {co.Owner}: {e}");
                co.IsDone = true;
                return;
            }
            // The step may have stopped its own sequence; whatever it yielded is then ignored.
            if (co.IsDone) return;
            if (!more)
            {
                // A finished inner routine hands back to the one that yielded it within the same
                // frame.
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            co.waitFrame = time.frameCount;
            co.condition = null;
            co.child = null;
            switch (top.Current)
            {
                case IEnumerator nested:
                    // The inner routine takes its first step now, without losing a frame.
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.Scaled;
                    co.waitStart = time.Time64;
                    co.waitSeconds = w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.wait = Coroutine.WaitKind.Real;
                    co.waitStart = time.RealTime64;
                    co.waitSeconds = w.Seconds;
                    break;
                case WaitUntil w:
                    co.wait = Coroutine.WaitKind.Until;
                    co.condition = w.Condition;
                    break;
                case WaitWhile w:
                    co.wait = Coroutine.WaitKind.While;
                    co.condition = w.Condition;
                    break;
                case Coroutine other:
                    // A stopped child ends the wait too. A child started by the waiting sequence
                    // stands later in the list, so when it runs out during Tick the parent resumes
                    // one frame later.
                    co.wait = Coroutine.WaitKind.Child;
                    co.child = other;
                    break;
                default:
                    // Null and any unrecognised value wait one frame.
                    co.wait = Coroutine.WaitKind.Frame;
                    break;
            }
            return;
        }
    }
}
