using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Tallyburst.Bench;

/// <summary>
/// The methods and native-call stubs the runtime compiles, with the thread and time of each: which ones a timed frame
/// met. Made on the main thread, which it then knows by its system id.
/// </summary>
internal sealed partial class JitLog : EventListener
{
    public readonly ConcurrentQueue<(DateTime At, long Thread, string Method)> Compiled = new();

    public long MainThread { get; } = OsThreadId();

    private static long OsThreadId()
    {
        try { return gettid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x2010); // JIT, interop stubs
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null || e.PayloadNames == null) return;
        string Field(string name) => e.Payload[e.PayloadNames.IndexOf(name)]?.ToString() ?? "";
        if (e.EventName == "ILStubGenerated")
            Compiled.Enqueue((e.TimeStamp, e.OSThreadId, $"native-call stub for {Field("ManagedInteropMethodNamespace")}::{Field("ManagedInteropMethodName")}"));
        else if (e.EventName == "MethodJittingStarted_V1")
            Compiled.Enqueue((e.TimeStamp, e.OSThreadId, $"{Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}"));
    }
}
