using Pelko.Desktop.Host;
using Pelko.Host.Bench;

// The desktop host's frame time for the demo scene, beside an empty scene measured in the same run.
// Run in a display (or `xvfb-run -a`): dotnet run -c Release --project bench/Pelko.Host.Bench
var script = Path.Combine(Path.GetTempPath(), "pelko-host-bench.script");
File.WriteAllText(script, "wait 4\nquit\n");

double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
}

double P99(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count == 0 ? double.NaN : sorted[(int)(sorted.Count * 0.99)];
}

(double Median, double P99, int Frames) Measure(string scene)
{
    var timer = new FrameTimer();
    var log = Path.Combine(Path.GetTempPath(), "pelko-host-bench.log");
    new DesktopHost(new HostOptions { Scene = scene, Script = script, LogFile = log }, [timer]).Run();
    return (Median(timer.Milliseconds), P99(timer.Milliseconds), timer.Milliseconds.Count);
}

var empty = Measure("Empty");
var demo = Measure("Demo");
Console.WriteLine("scene      frames  median ms  p99 ms");
Console.WriteLine($"empty      {empty.Frames,6}  {empty.Median,9:F3}  {empty.P99,6:F3}");
Console.WriteLine($"demo       {demo.Frames,6}  {demo.Median,9:F3}  {demo.P99,6:F3}");
Console.WriteLine($"demo / empty (median): {demo.Median / empty.Median:F2}");
