using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Kunaido.Bench;

/// <summary>
/// Listens to the runtime's own events for every method it compiles, with the thread and the time, so a slow
/// frame can be told what it compiled (the journey's <c>--jit</c>).
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    public readonly record struct Compiled(DateTime At, long Thread, string Method, string Tier);

    public ConcurrentQueue<Compiled> Methods { get; } = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null) return;
        string Field(string n) => e.PayloadNames?.IndexOf(n) is int i and >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
        Methods.Enqueue(new Compiled(e.TimeStamp.ToUniversalTime(), e.OSThreadId, $"{Field("MethodNamespace")}::{Field("MethodName")}", Field("OptimizationTier")));
    }
}
