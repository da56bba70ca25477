/*
 * Derives the files a package must hold from the story's constants, its text counts and the paths
 * in ContentLayout, and records what is wrong in the CheckRun. Run is the entry point; its steps
 * share only that CheckRun and the story, and none uses another's result. Some files are looked
 * for because they must be absent: music entry 0 and a narration clip past the last text.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Pelko.Book;

namespace Pelko.Content.Checking;

/// <summary>The packaged files outside the scenes: the image targets, narration per scene and language, music, sound effects and the printable book.</summary>
internal sealed partial class PackageCheck(CheckRun run, Story? book)
{
    public void Run()
    {
        Targets();
        // The expected clip counts come from the story's texts, so without a story there is
        // nothing to compare the narration with.
        if (book is not null) Narration();
        for (int n = 1; n <= Story.SpreadCount; n++) run.Audio(ContentLayout.Music(n));
        if (File.Exists(run.Full(ContentLayout.Music(0)))) run.Add(ContentLayout.Music(0), "music entry 0 stays empty");
        foreach (var effect in ContentLayout.SoundEffects) run.Audio(ContentLayout.SoundEffect(effect));
        Pdf();
    }

    private void Targets()
    {
        const string list = ContentLayout.TargetsFile;
        if (!run.Exists(list) || run.Bytes(list) is not { } bytes) return;
        var names = new List<string>();
        // Decoding through StreamReader drops a byte order mark, which the JSON parser would
        // reject if it were given the raw bytes.
        try
        {
            // As text, as the tracker reads it (a byte order mark is allowed).
            using var doc = JsonDocument.Parse(new StreamReader(new MemoryStream(bytes)).ReadToEnd());
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("is not a list of targets");
            foreach (var t in doc.RootElement.EnumerateArray())
            {
                string name = Text(t, "name"), image = Text(t, "image");
                // Added before the entry's other checks, so a faulty entry still keeps its place
                // in the order comparison after the loop.
                names.Add(name);
                if (TargetNames.Parse(name) is null) run.Add(list, $"'{name}' does not follow the target naming rule");
                if (!t.TryGetProperty("widthMetres", out var width) || width.ValueKind != JsonValueKind.Number || Math.Abs(width.GetDouble() - ContentLayout.PageWidthMetres) > 1e-6)
                    run.Add(list, $"'{name}' does not record the page width {ContentLayout.PageWidthMetres} m");
                // A name with a folder in it, such as "a/b.png", differs from its own file name
                // "b.png" and is refused. Only the picture check is skipped then.
                if (image.Length == 0 || image != Path.GetFileName(image)) { run.Add(list, $"'{name}' names no picture beside the list"); continue; }
                var page = $"print/pages/{image}";
                // A5 is 148 × 210 mm, a ratio of about 1.419. A 1000 × 1414 picture (1.414)
                // passes, a 3:4 one (1.333) does not. The cast keeps the division from being done
                // in integers.
                if (run.Picture(page, list) is { } info && Math.Abs(info.Height / (double)info.Width - 210.0 / 148) > 0.01)
                    run.Add(page, $"{info.Width} × {info.Height} is not A5 portrait");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // Returning here avoids a second, misleading report about the order of a list that was
            // only partly read.
            run.Add(list, e is JsonException ? "not valid JSON" : e.Message);
            return;
        }
        // Both sides of a spread come before the next spread; a missing, extra, repeated or
        // swapped name breaks the equality.
        var expected = Enumerable.Range(1, Story.SpreadCount).SelectMany(s => new[] { TargetNames.Name(s, 1), TargetNames.Name(s, 2) });
        if (!names.SequenceEqual(expected)) run.Add(list, $"targets are not {TargetNames.Name(1, 1)} … {TargetNames.Name(Story.SpreadCount, 2)} in order");
    }

    private void Narration()
    {
        for (int scene = 1; scene <= Story.NarratedScenes; scene++)
            foreach (var lang in Story.PackagedLanguages)
            {
                int clips = book!.Scene(scene).Clips(lang).Count;
                for (int k = 1; k <= clips; k++) run.Audio(ContentLayout.NarrationClip(lang, scene, k));
                // With 3 texts, clips 1 to 3 are checked and clip 4 must not exist; with none,
                // clip 1 must not.
                var beyond = ContentLayout.NarrationClip(lang, scene, clips + 1);
                if (File.Exists(run.Full(beyond))) run.Add(beyond, $"scene {scene} has {clips} clip(s) of text in '{lang}'; this one has none");
            }
    }

    private void Pdf()
    {
        const string pdf = ContentLayout.BookPdf;
        if (!run.Exists(pdf)) return;
        run.Read(pdf);
        // Latin-1 turns each byte into one character, so binary streams in the PDF cannot upset
        // the decoding or the search.
        string text = Encoding.Latin1.GetString(File.ReadAllBytes(run.Full(pdf)));
        int pages = PageObject().Matches(text).Count;
        if (!text.StartsWith("%PDF", StringComparison.Ordinal)) run.Add(pdf, "not a PDF file");
        else if (pages != 1 + Story.SpreadCount * 2) run.Add(pdf, $"{pages} pages, expected the cover and {Story.SpreadCount * 2} pages");
    }

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// The word boundary keeps the page tree's "/Type /Pages" nodes out of the count.
    /// </summary>
    [GeneratedRegex(@"/Type\s*/Page\b")]
    private static partial Regex PageObject();
}
