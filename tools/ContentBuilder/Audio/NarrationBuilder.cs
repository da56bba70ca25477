using System.Collections.Concurrent;
using Pelko.Book;
using Pelko.Content;

namespace ContentBuilder.Audio;

/// <summary>Speaks every narrated scene's clips in Korean, English and Spanish, and the remote languages' one voice file
/// per scene, each brought to the narration's even loudness; keeps the Korean lengths, which the sign videos follow.</summary>
internal sealed class NarrationBuilder(BuildContext context, string workDir)
{
    private const double Quality = 2;

    /// <summary>Length in seconds of the Korean narration per video name ("1" to "9", and "a" for the closing text).</summary>
    public ConcurrentDictionary<string, double> KoreanLengths { get; } = new();

    public void Run()
    {
        var jobs = new List<Action>();
        for (int scene = 1; scene <= Story.NarratedScenes; scene++)
            foreach (var lang in Story.PackagedLanguages)
            {
                var clips = context.Story.Scene(scene).Clips(lang);
                for (int clip = 1; clip <= clips.Count; clip++)
                {
                    int s = scene, k = clip;
                    string l = lang, text = clips[clip - 1];
                    jobs.Add(() =>
                    {
                        string wav = Path.Combine(workDir, $"{l}_{s}_{k}.wav");
                        Speech.Speak(l, text, wav);
                        Loudness.Normalise(wav);
                        OggEncoder.Encode(wav, context.OutPath("audio", "narration", l, ContentLayout.NarrationClipName(s, k)), Quality);
                        if (l == "ko") KoreanLengths.AddOrUpdate(s.ToString(), WavFile.Duration(wav), (_, d) => d + WavFile.Duration(wav));
                    });
                }
            }
        jobs.Add(() =>
        {
            string wav = Path.Combine(workDir, "ko_closing.wav");
            Speech.Speak("ko", context.Story.Scene(10).Joined("ko"), wav);
            KoreanLengths["a"] = WavFile.Duration(wav);
        });
        Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, [.. jobs]);
        context.Log($"narration: {jobs.Count - 1} clips");
    }

    /// <summary>The voice pack of a remote language: one file per scene, 10 being the closing narration.</summary>
    public void RemoteVoices(string language, string folder)
    {
        Parallel.For(1, Story.SpreadCount + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, scene =>
        {
            string wav = Path.Combine(workDir, $"{language}_{scene}.wav");
            Speech.Speak(language, context.Story.Scene(scene).Joined(language), wav);
            Loudness.Normalise(wav);
            OggEncoder.Encode(wav, context.OutPath("bucket", folder, $"{scene}.ogg"), Quality);
        });
    }
}
