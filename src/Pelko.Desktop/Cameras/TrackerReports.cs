using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// What the tracker's worker has reported and the main thread has not yet applied: every status and detail report in
/// order, tagged with the frame (batch) it came from, the newest frame's results only, and the batch in which the
/// tracker reported its start. Threads: the Add methods run on the tracker's worker, <see cref="Take"/> on the main
/// thread; the lock guards all of it, and the worker never waits for the main thread.
/// </summary>
internal sealed class TrackerReports
{
    private readonly Lock _gate = new();
    private List<Report> _reports = [];
    // The main thread's side of the reports list: swapped with the worker's under the lock, so taking copies nothing.
    private List<Report> _taken = [];
    private readonly Dictionary<string, (TargetStatus Status, TargetStatusDetail Detail)> _workerState = [];
    private TrackerResults? _results;
    private long _batch;
    private long? _startedBatch;

    /// <summary>Worker: a target's status or detail changed; the report carries both as they are after it.</summary>
    public void AddChange(string name, TargetStatus? status, TargetStatusDetail? detail)
    {
        lock (_gate)
        {
            (TargetStatus Status, TargetStatusDetail Detail) known = _workerState.TryGetValue(name, out var s) ? s : (TargetStatus.NoPose, TargetStatusDetail.Normal);
            var now = (status ?? known.Status, detail ?? known.Detail);
            _workerState[name] = now;
            _reports.Add(new Report(name, now.Item1, now.Item2, _batch));
        }
    }

    /// <summary>Worker: a frame is done; its results replace any not yet taken, and later reports belong to the next frame.</summary>
    public void AddResults(TrackerResults results)
    {
        lock (_gate)
        {
            _results = results;
            _batch++;
        }
    }

    /// <summary>Worker: the tracker has started, after reporting every target.</summary>
    public void AddStarted()
    {
        lock (_gate) _startedBatch = ++_batch;
    }

    /// <summary>
    /// Main thread: everything since the last call, the reports merged into <paramref name="merged"/> (cleared first),
    /// one per target and batch (carrying the last values of that batch); null when there is nothing. Taken every
    /// frame, so it allocates nothing of its own.
    /// </summary>
    public (TrackerResults? Results, long? StartedBatch)? Take(List<Report> merged)
    {
        List<Report> reports;
        TrackerResults? results;
        long? startedBatch;
        _taken.Clear();
        lock (_gate)
        {
            (reports, _reports, _taken) = (_reports, _taken, _reports);
            (results, _results) = (_results, null);
            (startedBatch, _startedBatch) = (_startedBatch, null);
        }
        merged.Clear();
        if (reports.Count == 0 && results is null && startedBatch is null) return null;
        foreach (var report in reports)
        {
            var index = IndexOf(merged, report.Name, report.Batch);
            if (index >= 0) merged[index] = report;
            else merged.Add(report);
        }
        return (results, startedBatch);
    }

    private static int IndexOf(List<Report> merged, string name, long batch)
    {
        for (var i = 0; i < merged.Count; i++)
            if (merged[i].Name == name && merged[i].Batch == batch) return i;
        return -1;
    }

    public sealed record Report(string Name, TargetStatus Status, TargetStatusDetail Detail, long Batch);
}
