/*
 * Times curl and the pack downloader fetching the same generated file from a local nginx, and
 * prints both medians and their ratio. Without the "fetch" arguments it is the parent, which makes
 * the file, starts the server and alternates the two clients. For the downloader's turn it
 * launches this same assembly with "fetch", so both clients pay for process start-up inside their
 * timing.
 */
using System.Diagnostics;
using System.Globalization;
using Pelko.Cloud;
using Pelko.Download.Bench;
using Pelko.Engine.Core;
using Pelko.Startup;

// Child mode: one pack download in this fresh process, as the app makes it.
if (args is ["fetch", var bucket, var dataFolder, var file])
{
    using var storage = new ObjectStorageClient(TimeProvider.System);
    var downloader = new PackDownloader(storage, bucket, dataFolder, new Log());
    await downloader.DownloadAsync(new LanguagePack("", "", [file]));
    return 0;
}

var megabytes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var work = Directory.CreateTempSubdirectory("pelko-download-bench-").FullName;
try
{
    var www = Directory.CreateDirectory(Path.Combine(work, "www")).FullName;
    BenchFile.Write(Path.Combine(www, "big.mp4"), megabytes << 20);
    // Declared inside the try, so nginx is stopped before the finally block deletes the folder it
    // uses.
    using var nginx = new BenchNginx(www, work);
    var url = nginx.BaseUrl + "/big.mp4";
    Console.WriteLine($"download of a {megabytes} MB file over loopback from nginx {nginx.Version}, {rounds} rounds each, alternating; each a fresh process");
    var curl = new List<double>();
    var ours = new List<double>();
    for (var round = 0; round < rounds; round++)
    {
        // With -f an HTTP error gives a non-zero exit code, which Run turns into an exception
        // instead of a fast time.
        curl.Add(Timed(() => Run("curl", "-sS", "-f", "-o", Path.Combine(work, "curl.mp4"), url)));
        File.Delete(Path.Combine(work, "curl.mp4"));
        var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        ours.Add(Timed(() => Run("dotnet", typeof(BenchFile).Assembly.Location, "fetch", nginx.BaseUrl, data, "big.mp4")));
        // Checked outside the timing: a short file would otherwise count as a quick download.
        if (new FileInfo(Path.Combine(data, "big.mp4")).Length != (long)megabytes << 20) throw new InvalidOperationException("the pack downloader's file is not whole");
        Directory.Delete(data, recursive: true);
    }
    // For an even count this takes the upper middle value: of 4 times, the third smallest.
    double Median(List<double> s) => s.Order().ElementAt(s.Count / 2);
    var (c, o) = (Median(curl), Median(ours));
    Console.WriteLine($"curl            {c:F2} s median ({megabytes / c:F0} MB/s)  [{string.Join(" ", curl.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}]");
    Console.WriteLine($"pack downloader {o:F2} s median ({megabytes / o:F0} MB/s)  [{string.Join(" ", ours.Select(t => t.ToString("F2", CultureInfo.InvariantCulture)))}]");
    // Above 1 the pack downloader is faster: curl at 2.0 s against 2.5 s gives 0.80×.
    Console.WriteLine($"pack downloader speed / curl speed: {c / o:F2}× (goal ≥ 0.95×)");
    return 0;
}
finally
{
    Directory.Delete(work, recursive: true);
}

static double Timed(Action action)
{
    var watch = Stopwatch.StartNew();
    action();
    return watch.Elapsed.TotalSeconds;
}

static void Run(string program, params string[] arguments)
{
    var start = new ProcessStartInfo(program) { RedirectStandardError = true };
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var process = Process.Start(start)!;
    // Drained before waiting, since a child blocked on a full error pipe would never exit.
    var errors = process.StandardError.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors}");
}
