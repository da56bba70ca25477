using System.Diagnostics.Tracing;

namespace Pelko.Bench.Load;

/// <summary>
/// The runtime's allocation ticks (one about every 100 KB a thread allocates, naming the type that crossed it),
/// summed by thread and type: which thread allocates what, to find the code. The listener's own work allocates a
/// little on its own thread, so a run measuring bytes a frame leaves it off.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<(long Thread, string Type), long> _bytes = [];
    private readonly object _gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.Payload is null) return;
        var amount = e.PayloadNames!.IndexOf("AllocationAmount64") is var i and >= 0 ? Convert.ToInt64(e.Payload[i]) : 0;
        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        lock (_gate)
        {
            var key = (e.OSThreadId, type);
            _bytes[key] = _bytes.GetValueOrDefault(key) + amount;
        }
    }

    /// <summary>Forgets what was sampled so far: the count starts once start-up's loading is done.</summary>
    public void Reset()
    {
        lock (_gate) _bytes.Clear();
    }

    /// <summary>The largest (thread, type) pairs with their share of the bytes, threads named as the kernel knows them.</summary>
    public IEnumerable<string> Describe(int count, long frames)
    {
        lock (_gate)
        {
            var total = _bytes.Values.Sum();
            yield return $"sampled allocations: {total / 1048576.0:F0} MB, {total / 1024.0 / Math.Max(1, frames):F1} KB a frame; largest by thread and type:";
            foreach (var ((thread, type), bytes) in _bytes.OrderByDescending(b => b.Value).Take(count))
                yield return $"  {bytes / 1024.0 / Math.Max(1, frames),7:F1} KB/frame  {100.0 * bytes / total,5:F1}%  {ThreadName(thread),-18} {type}";
        }
    }

    private static string ThreadName(long id)
    {
        var comm = $"/proc/self/task/{id}/comm";
        var name = File.Exists(comm) ? File.ReadAllText(comm).Trim() : "(ended)";
        return id == Environment.ProcessId ? $"main ({name})" : $"{id} {name}";
    }
}
