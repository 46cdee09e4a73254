using System.Diagnostics.Tracing;

namespace Vellorin.Benchmarks;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type, for the battle loop's
/// breakdown: ALLOC=1 dotnet run -c Release --project bench/Vellorin.Benchmarks -- battle-loop.
/// </summary>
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
