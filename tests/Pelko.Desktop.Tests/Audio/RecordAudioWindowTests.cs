using System.Buffers.Binary;
using System.Globalization;
using Pelko.Desktop.Tests.Host;

namespace Pelko.Desktop.Tests.Audio;

[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class RecordAudioWindowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTitlesWhaleCallIsInTheRecordingAfterItsSplash(bool soundDevice)
    {
        using var run = new WindowRun();
        // A card that does not exist: the app finds no sound device and runs silent, and still records.
        if (!soundDevice) File.WriteAllText(Path.Combine(run.Folder, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var wav = Path.Combine(run.Folder, "title.wav");
        // English chosen before: the title follows its splash at once, with the whale's call.
        Directory.CreateDirectory(Path.Combine(run.Folder, "config", "pelko"));
        File.WriteAllText(Path.Combine(run.Folder, "config", "pelko", "settings.json"), """{ "lan_pref": 1 }""");
        var (exit, output) = run.Run(new WindowSteps().Wait(6), "--scene", "Title", "--record-audio", wav);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var (seconds, loudFrom) = Loudness(wav);
        var log = File.ReadAllText(run.LogFile);
        // The file follows the app's clock: from the first frame, where it starts, to the last, before the script's
        // quit, however long a busy machine made the frames. The script's six seconds ran out before the quit.
        var (from, quit) = (LoggedAt(log, "recording sound to "), LoggedAt(log, "script: quit"));
        Assert.True(quit >= 6, $"quit at {quit} s, before the six seconds");
        // Within the log's rounding to the millisecond, twice.
        Assert.Equal(quit - from, seconds, 0.002);
        // Silent through the two-second splash (timed from the first frame too), then the call.
        Assert.NotNull(loudFrom);
        Assert.InRange(loudFrom!.Value, 2 - 0.01, seconds - 0.2);
        Assert.Contains("recorded ", log);
        Assert.Equal(!soundDevice, log.Contains("no sound device"));
        // The sound library's own messages about the missing card stay off the console: the app's one line says it.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
        Assert.Equal(soundDevice ? 0 : 1, log.Split('\n').Count(l => l.Contains("no sound device: running silent", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileThatCannotBeWrittenStopsTheRunBeforeTheWindowOpens()
    {
        using var run = new WindowRun();
        var (exit, output) = run.Run(new WindowSteps(), "--scene", "Title", "--record-audio", Path.Combine(run.Folder, "missing", "x.wav"));

        Assert.Equal(2, exit);
        Assert.Contains("--record-audio: cannot write", output);
    }

    /// <summary>The app time of the first log line that contains <paramref name="text"/>, from the time stamp it starts with.</summary>
    private static double LoggedAt(string log, string text)
    {
        var line = log.Split('\n').First(l => l.Contains(text, StringComparison.Ordinal));
        return double.Parse(line.AsSpan(0, line.IndexOf(" INFO", StringComparison.Ordinal)), CultureInfo.InvariantCulture);
    }

    /// <summary>The file's length in seconds and the time of its first 10 ms that is clearly not silent.</summary>
    private static (double Seconds, double? LoudFrom) Loudness(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        var window = rate / 100;
        for (var start = 0; start + window <= frames; start += window)
        {
            long energy = 0;
            for (var i = start; i < start + window; i++)
            {
                int left = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4));
                energy += left * left;
            }
            if (Math.Sqrt(energy / (double)window) > 300) return (frames / (double)rate, start / (double)rate);
        }
        return (frames / (double)rate, null);
    }
}
