/*
 * Turns name and value pairs from the command line into settings shared by the parent run and the
 * child processes it starts. With Child set, the program runs that scene for Seconds and writes
 * its result to Summary; otherwise it goes through Scenes, timing ARScene by Minutes and others by
 * SceneSeconds.
 */
using System.Globalization;

namespace Pelko.Soak.Bench;

/// <summary>The bench's arguments; a child run (one scene in its own process) is given its scene and seconds.</summary>
internal sealed record SoakOptions(double Minutes, double SceneSeconds, int Busy, IReadOnlyList<string> Scenes, double SampleSeconds,
    string? Child, double Seconds, string? Summary, bool AllocationTypes, bool FullCollections)
{
    public static SoakOptions Parse(string[] args)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown argument {args[i]}");
            // A repeated name keeps its last value, because the indexer overwrites.
            values[args[i][2..]] = args[i + 1];
        }
        // The invariant culture matches how the parent writes --seconds for its child, so 7.5
        // parses alike in any locale.
        double Number(string key, double fallback) =>
            values.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
        // The cast cuts a fractional busy count toward zero (2.9 gives 2), and only an exact
        // lower-case yes turns a switch on.
        return new SoakOptions(
            Minutes: Number("minutes", 5),
            SceneSeconds: Number("scene-seconds", 30),
            Busy: (int)Number("busy", 0),
            Scenes: values.TryGetValue("scenes", out var scenes) ? scenes.Split(',') : ["Start", "Title", "ARScene"],
            SampleSeconds: Number("sample", 10),
            Child: values.GetValueOrDefault("child"),
            Seconds: Number("seconds", 60),
            Summary: values.GetValueOrDefault("summary"),
            AllocationTypes: values.GetValueOrDefault("alloc-types") == "yes",
            FullCollections: values.GetValueOrDefault("full-gc") == "yes");
    }
}
