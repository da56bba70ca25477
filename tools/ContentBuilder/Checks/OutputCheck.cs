/*
 * Inspects a finished output folder and describes what is missing, surplus or malformed, without
 * changing any file. Run calls the checks in turn and they append to one shared list, so one
 * problem does not hide the next. The picture and voice-pack checks are driven by the manifests
 * targets.json and remote-config.json: what those list decides which files are looked for. A
 * missing manifest is reported and ends its own check, while broken JSON or an absent property
 * throws out of Run.
 */
using System.Text;
using System.Text.Json;
using ContentBuilder.Audio;
using ContentBuilder.Print;
using ContentBuilder.Story;
using ContentBuilder.Video;
using SkiaSharp;

namespace ContentBuilder.Checks;

/// <summary>The builder's own check of what it wrote: target names, narration per language, music, effects, the
/// bucket layout against the remote configuration, the sign-video set, the PDF and the font's glyph coverage.
/// Returns one line per problem.</summary>
internal sealed class OutputCheck(BuildContext context)
{
    /// <summary>
    /// Run returns this same list without clearing it, so a second Run on the instance would repeat
    /// the earlier problems. Use a new instance for each check.
    /// </summary>
    private readonly List<string> _problems = [];

    public List<string> Run()
    {
        Targets();
        Narration();
        for (int n = 1; n <= Book.SpreadCount; n++) Exists("audio", "music", $"bgm{n}.ogg");
        if (File.Exists(Path.Combine(context.OutDir, "audio", "music", "bgm0.ogg"))) _problems.Add("audio/music/bgm0.ogg: music entry 0 stays empty");
        foreach (var effect in SoundEffects.All.Keys) Exists("audio", "sfx", effect + ".ogg");
        foreach (var name in SignVideoBuilder.VideoNames) Exists("bucket", name + ".mp4");
        Bucket();
        Pdf();
        Glyphs();
        return _problems;
    }

    private void Exists(params string[] parts)
    {
        if (!File.Exists(Path.Combine([context.OutDir, .. parts]))) _problems.Add($"{string.Join('/', parts)}: missing");
    }

    private void Targets()
    {
        string path = Path.Combine(context.OutDir, "print", "pages", "targets.json");
        if (!File.Exists(path)) { _problems.Add("print/pages/targets.json: missing"); return; }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var names = new List<string>();
        foreach (var t in doc.RootElement.EnumerateArray())
        {
            string name = t.GetProperty("name").GetString() ?? "";
            names.Add(name);
            if (TargetNames.Parse(name) is null) _problems.Add($"targets.json: '{name}' does not follow the target naming rule");
            string image = t.GetProperty("image").GetString() ?? "";
            string file = Path.Combine(context.OutDir, "print", "pages", image);
            // The codec gives the picture's size without decoding its pixels. It is null for an
            // absent file and for one Skia cannot read, so a single message covers both.
            using var codec = File.Exists(file) ? SKCodec.Create(file) : null;
            // A5 is 210 by 148 mm, a ratio of about 1.419. A picture of 1748 × 2480 passes, while
            // 1000 × 1400 (1.4) is off by 0.019 and fails.
            if (codec is null) _problems.Add($"print/pages/{image}: missing or not a picture");
            else if (Math.Abs(codec.Info.Height / (double)codec.Info.Width - 210.0 / 148) > 0.01) _problems.Add($"print/pages/{image}: not A5 portrait");
            if (Math.Abs(t.GetProperty("widthMetres").GetDouble() - PrintBuilder.PageWidthMetres) > 1e-6) _problems.Add($"targets.json: '{name}' has the wrong width");
        }
        // Two targets per spread, in page order. The sequence comparison below reports a missing,
        // extra, repeated or misplaced name with the same single message.
        var expected = Enumerable.Range(1, Book.SpreadCount).SelectMany(s => new[] { TargetNames.Name(s, 1), TargetNames.Name(s, 2) });
        if (!names.SequenceEqual(expected)) _problems.Add("targets.json: targets are not a-1 … j-2 in order");
    }

    private void Narration()
    {
        for (int scene = 1; scene <= Book.NarratedScenes; scene++)
            foreach (var lang in Book.PackagedLanguages)
            {
                int clips = context.Book.Scene(scene).Clips(lang).Count;
                for (int k = 1; k <= clips; k++) Exists("audio", "narration", lang, NarrationBuilder.ClipFile(lang, scene, k));
                // When a text gets shorter, an old recording can remain: with 3 clips in the text,
                // a file for clip 4 must not exist.
                if (File.Exists(Path.Combine(context.OutDir, "audio", "narration", lang, NarrationBuilder.ClipFile(lang, scene, clips + 1))))
                    _problems.Add($"audio/narration/{lang}: scene {scene} has a clip beyond its text");
            }
    }

    private void Bucket()
    {
        string path = Path.Combine(context.OutDir, "remote-config.json");
        if (!File.Exists(path)) { _problems.Add("remote-config.json: missing"); return; }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The parameter's value is itself JSON held in a string, such as [["Deutsch","png"]], so
        // it is parsed a second time. A null value counts as an empty list.
        string value = doc.RootElement.GetProperty("parameters").GetProperty("languages").GetString() ?? "[]";
        var entries = JsonSerializer.Deserialize<List<List<string>>>(value) ?? [];
        foreach (var entry in entries)
        {
            if (entry.Count < 2) { _problems.Add("remote-config.json: a language entry has fewer than two strings"); continue; }
            string name = entry[0], ext = entry[1];
            // The name must be one path component, so separators and dot folders are refused. It
            // must also be in composed form (ç as U+00E7, not c with a combining cedilla), since
            // the two spellings look alike but name different folders on many systems.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.Normalize(NormalizationForm.FormC) != name)
            {
                _problems.Add($"remote-config.json: '{name}' cannot be a folder name");
                continue;
            }
            // Ordinal comparison makes case count: on a file system that ignores case, 1.PNG
            // satisfies Exists for 1.png but is still reported below as foreign to the pack.
            var expected = new HashSet<string>(StringComparer.Ordinal);
            for (int n = 1; n <= Book.SpreadCount; n++)
            {
                Exists("bucket", name, $"{n}.{ext}");
                Exists("bucket", name, $"{n}.ogg");
                expected.Add($"{n}.{ext}");
                expected.Add($"{n}.ogg");
            }
            string folder = Path.Combine(context.OutDir, "bucket", name);
            // An absent folder needs no message of its own, as Exists has already reported the
            // files it should hold. Subfolders are listed too and count as foreign.
            if (Directory.Exists(folder))
                foreach (var file in Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal))
                    if (!expected.Contains(file!)) _problems.Add($"bucket/{name}/{file}: not part of the voice pack (names are 1 to 10 with .{ext} and .ogg)");
        }
    }

    private void Pdf()
    {
        string path = Path.Combine(context.OutDir, "print", "book.pdf");
        if (!File.Exists(path)) { _problems.Add("print/book.pdf: missing"); return; }
        // Latin-1 maps each byte to one character, so the binary file can be searched as text
        // without decoding errors.
        string text = Encoding.Latin1.GetString(File.ReadAllBytes(path));
        // The word boundary keeps the page tree's /Pages from being counted. The count relies on
        // page objects standing uncompressed in the file.
        int pages = System.Text.RegularExpressions.Regex.Matches(text, @"/Type\s*/Page\b").Count;
        if (!text.StartsWith("%PDF", StringComparison.Ordinal) || pages != 1 + Book.SpreadCount * 2)
            _problems.Add($"print/book.pdf: {pages} pages, expected the cover and {Book.SpreadCount * 2} pages");
    }

    private void Glyphs()
    {
        var texts = context.Book.Scenes.SelectMany(s => s.Text.Values.SelectMany(v => v)).Concat(context.Book.Title.Values);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Runes keep a surrogate pair together as one character. The cap at 0xFFFF stops the cast
        // from wrapping: U+10020 would otherwise become U+0020 and be skipped as a space. Glyph 0
        // is the font's missing glyph.
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (!char.IsWhiteSpace((char)Math.Min(rune.Value, 0xFFFF)) && context.Typeface.GetGlyph(rune.Value) == 0)
                    missing.Add($"U+{rune.Value:X4}");
        if (missing.Count > 0) _problems.Add($"story: characters missing from the packaged font: {string.Join(' ', missing)}");
    }
}
