using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Torvik.Bench;

/// <summary>
/// The methods the runtime compiles, with when and on which thread (its own events, read in
/// process): which code a slow frame compiled for the first time.
/// </summary>
internal sealed class JitLog : EventListener
{
    private const EventKeywords Jit = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(DateTime At, long Thread, string Method, string Tier)> _methods = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, Jit);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" or "MethodLoadVerbose")) return;
        string Field(string name) => e.PayloadNames?.IndexOf(name) is int i and >= 0 ? e.Payload?[i]?.ToString() ?? "" : "";
        string flags = Field("MethodFlags");
        _methods.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, Field("MethodNamespace") + "::" + Field("MethodName"), flags));
    }

    /// <summary>Methods compiled between the two times (UTC), on any thread.</summary>
    public IEnumerable<(DateTime At, long Thread, string Method, string Tier)> Between(DateTime from, DateTime to) =>
        _methods.Where(m => m.At >= from && m.At <= to);
}
