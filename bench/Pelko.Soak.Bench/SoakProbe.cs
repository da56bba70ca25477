using System.Diagnostics;
using Pelko.Bench.Load;
using Pelko.Desktop.Host;
using Pelko.Desktop.Rendering;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;

namespace Pelko.Soak.Bench;

/// <summary>
/// Joins the host's frame loop and, every <paramref name="sampleSeconds"/>, prints the resident memory, the managed
/// and malloc heaps, the bytes allocated a frame (on the main thread, and by the whole process), the cores used and
/// the frames' period p99 over the interval. The first <paramref name="settleSeconds"/> (loading, the first
/// uploads) are left out of the run's summary. On closing, with the scene still loaded, it prints where the memory is.
/// The probe's own records are sized for <paramref name="frames"/> up front, so its memory does not creep with the
/// run's length. With <paramref name="fullCollections"/> each sample is taken after a full compacting collection,
/// so the managed column is what the program still holds rather than what gen2 has not collected yet (each such
/// collection stalls a frame: frame times of that run do not count).
/// </summary>
internal sealed class SoakProbe(double sampleSeconds, double settleSeconds, int frames, bool fullCollections, TextWriter output, AllocationSampler? sampler, FramePhases phases) : IHostPart
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly List<double> _periods = [];
    private readonly List<long> _mainBytes = [];
    private readonly List<Sample> _samples = [];
    private readonly List<float> _settledPeriods = new(frames);
    private readonly List<int> _settledMainBytes = new(frames);
    private World? _world;
    private double _lastFrame = -1;
    private long _frames;
    private long _lastMainBytes;
    private double _intervalStart;
    private TimeSpan _intervalCpu;
    private long _intervalTotalBytes;
    private int _intervalGen0;
    private int _intervalGen2;
    private double _settledStart = -1;
    private TimeSpan _settledCpu;
    private long _settledTotalBytes;

    public IReadOnlyList<Sample> Samples => _samples;

    public Summary? Result { get; private set; }

    public IScriptCommands? ScriptCommands => null;

    public void Start(World world)
    {
        _world = world;
        // The soak's script reads nothing back from the log, so the run keeps no lines, as a reading without a script.
        world.Log.KeepsLines = false;
    }

    public void BeforeFrame(World world)
    {
        var now = _wall.Elapsed.TotalSeconds;
        var main = GC.GetAllocatedBytesForCurrentThread();
        if (_lastFrame < 0)
        {
            BeginInterval(now);
            _lastFrame = now;
            _lastMainBytes = main;
            return;
        }
        _frames++;
        _periods.Add((now - _lastFrame) * 1000);
        _mainBytes.Add(main - _lastMainBytes);
        _lastFrame = now;
        _lastMainBytes = main;
        if (_settledStart < 0 && now >= settleSeconds)
        {
            _settledStart = now;
            _settledCpu = Process.GetCurrentProcess().TotalProcessorTime;
            _settledTotalBytes = GC.GetTotalAllocatedBytes();
            phases.Counting = true;
        }
        if (now - _intervalStart >= sampleSeconds) EndInterval(now);
    }

    private void BeginInterval(double now)
    {
        _intervalStart = now;
        _intervalCpu = Process.GetCurrentProcess().TotalProcessorTime;
        _intervalTotalBytes = GC.GetTotalAllocatedBytes();
        _intervalGen0 = GC.CollectionCount(0);
        _intervalGen2 = GC.CollectionCount(2);
        _periods.Clear();
        _mainBytes.Clear();
    }

    private void EndInterval(double now)
    {
        if (fullCollections) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var total = GC.GetTotalAllocatedBytes();
        var frames = _periods.Count;
        var malloc = MemoryView.Malloc();
        var sample = new Sample(
            Seconds: now,
            ResidentMb: MemoryView.ResidentMegabytes(),
            ManagedMb: GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0,
            MallocMb: malloc.InUseMb + malloc.MappedMb,
            Frames: frames,
            MainKbPerFrame: _mainBytes.Sum() / 1024.0 / frames,
            MainKbMedian: Percentile(_mainBytes.Select(b => (double)b), 0.5) / 1024,
            TotalKbPerFrame: (total - _intervalTotalBytes) / 1024.0 / frames,
            Cores: (cpu - _intervalCpu).TotalSeconds / (now - _intervalStart),
            PeriodP99Ms: Percentile(_periods, 0.99),
            Gen0: GC.CollectionCount(0) - _intervalGen0,
            Gen2: GC.CollectionCount(2) - _intervalGen2);
        _samples.Add(sample);
        output.WriteLine(sample.ToString());
        if (_settledStart >= 0)
        {
            foreach (var period in _periods) _settledPeriods.Add((float)period);
            foreach (var bytes in _mainBytes) _settledMainBytes.Add((int)Math.Min(bytes, int.MaxValue));
        }
        BeginInterval(now);
    }

    public void RenderOffscreen(World world)
    {
    }

    public void DrawOverlay(World world)
    {
    }

    /// <summary>The host closes its parts first, in order: given first, the probe sees the scene's textures and the tracker still loaded.</summary>
    public void Dispose()
    {
        var now = _wall.Elapsed.TotalSeconds;
        // The frames since the last sample count too.
        if (_settledStart >= 0 && _periods.Count > 0) EndInterval(now);
        if (_settledStart >= 0 && _settledMainBytes.Count > 0)
        {
            var settled = _samples.Where(s => s.Seconds > _settledStart + sampleSeconds).ToList();
            Result = new Summary(
                ResidentMb: MemoryView.ResidentMegabytes(),
                PeakResidentMb: MemoryView.PeakResidentMegabytes(),
                ResidentSlopeMbPer10Min: Slope(settled) * 600,
                MainKbPerFrame: _settledMainBytes.Average(b => (double)b) / 1024,
                MainKbMedian: Percentile(_settledMainBytes.Select(b => (double)b), 0.5) / 1024,
                TotalKbPerFrame: (GC.GetTotalAllocatedBytes() - _settledTotalBytes) / 1024.0 / _settledMainBytes.Count,
                Cores: (Process.GetCurrentProcess().TotalProcessorTime - _settledCpu).TotalSeconds / (now - _settledStart),
                PeriodP99Ms: Percentile(_settledPeriods.Select(p => (double)p), 0.99));
        }
        PrintMemory();
    }

    private void PrintMemory()
    {
        var malloc = MemoryView.Malloc();
        output.WriteLine($"memory at the end: resident {MemoryView.ResidentMegabytes():F0} MB (peak {MemoryView.PeakResidentMegabytes():F0}), " +
            $"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0}), " +
            $"malloc in use {malloc.InUseMb:F0} MB in arenas + {malloc.MappedMb:F0} MB mapped, {malloc.FreeMb:F0} MB free in {malloc.ArenaMb:F0} MB of arenas");
        var heap = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        output.WriteLine($"managed heap {heap:F1} MB, after a full compacting collection {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB, " +
            $"{GC.GetTotalMemory(false) / 1048576.0:F1} MB of it in objects " +
            $"({GC.CollectionCount(2)} gen2 collections in the run, this one included)");
        output.WriteLine("resident by mapping (MB, mappings):");
        foreach (var (mapping, kb, count) in MemoryView.ResidentByMapping().Take(14))
            output.WriteLine($"  {kb / 1024.0,7:F1} {count,5}  {mapping}");
        output.WriteLine("largest unnamed mappings (resident / size, MB): " +
            string.Join(", ", MemoryView.LargestAnonymous(12).Select(a => $"{a.ResidentKb / 1024.0:F1}/{a.SizeKb / 1024.0:F0}")));
        if (_world?.Services.Get<TextureCache>() is { } textures)
        {
            var resident = textures.Resident().OrderByDescending(t => t.Bytes).ToList();
            output.WriteLine($"textures on the GPU: {resident.Count}, {resident.Sum(t => t.Bytes) / 1048576.0:F1} MB with mipmaps; largest:");
            foreach (var t in resident.Take(20)) output.WriteLine($"  {t.Bytes / 1048576.0,6:F2} MB  {t.Width}x{t.Height}  {t.Name}");
        }
        foreach (var line in phases.Describe()) output.WriteLine(line);
        if (sampler is not null)
            foreach (var line in sampler.Describe(25, _frames)) output.WriteLine(line);
        var before = MemoryView.ResidentMegabytes();
        MemoryView.Trim();
        output.WriteLine($"malloc_trim hands back {before - MemoryView.ResidentMegabytes():F0} MB held free");
    }

    private static double Slope(IReadOnlyList<Sample> samples)
    {
        if (samples.Count < 2) return 0;
        var mx = samples.Average(s => s.Seconds);
        var my = samples.Average(s => s.ResidentMb);
        var num = samples.Sum(s => (s.Seconds - mx) * (s.ResidentMb - my));
        var den = samples.Sum(s => (s.Seconds - mx) * (s.Seconds - mx));
        return den == 0 ? 0 : num / den;
    }

    private static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Max(0, (int)Math.Ceiling(sorted.Length * p) - 1)];
    }

    internal sealed record Sample(double Seconds, double ResidentMb, double ManagedMb, double MallocMb, int Frames,
        double MainKbPerFrame, double MainKbMedian, double TotalKbPerFrame, double Cores, double PeriodP99Ms, int Gen0, int Gen2)
    {
        public override string ToString() =>
            $"{Seconds,6:F0} s  rss {ResidentMb,5:F0} MB  managed {ManagedMb,4:F0}  malloc {MallocMb,4:F0}  {Frames,4} frames  " +
            $"alloc/frame main {MainKbPerFrame,6:F1} KB (median {MainKbMedian,5:F1})  all threads {TotalKbPerFrame,6:F1} KB  " +
            $"cores {Cores,4:F2}  period p99 {PeriodP99Ms,5:F1} ms  gc0 {Gen0} gc2 {Gen2}";
    }

    internal sealed record Summary(double ResidentMb, double PeakResidentMb, double ResidentSlopeMbPer10Min, double MainKbPerFrame,
        double MainKbMedian, double TotalKbPerFrame, double Cores, double PeriodP99Ms);
}
