using System.Diagnostics.Tracing;
namespace Vellorin.Benchmarks;
internal sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, long> Counts = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4") return;
        string type = (string)e.Payload![e.PayloadNames!.IndexOf("TypeName")]!;
        lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
    }
}
