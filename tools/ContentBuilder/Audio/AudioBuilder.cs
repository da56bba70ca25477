/*
 * Renders one music loop per story spread, then the sound effects: samples become a WAV in the
 * work folder, which OggEncoder turns into the shipped file. Both passes run in parallel, the
 * second after the first ends.
 */
using Pelko.Book;

namespace ContentBuilder.Audio;

/// <summary>Writes the ten music loops and the sound effects as Ogg Vorbis.</summary>
internal sealed class AudioBuilder(BuildContext context, string workDir)
{
    public void Run()
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        // The upper bound is exclusive, hence the + 1.
        Parallel.For(1, Story.SpreadCount + 1, options, scene =>
        {
            // The scene number keeps parallel workers off each other's files.
            string wav = Path.Combine(workDir, $"bgm{scene}.wav");
            WavFile.Write(wav, MusicComposer.Compose(scene), MusicComposer.Rate);
            OggEncoder.Encode(wav, context.OutPath("audio", "music", $"bgm{scene}.ogg"), 1);
        });
        Parallel.ForEach(SoundEffects.All, options, effect =>
        {
            string wav = Path.Combine(workDir, $"sfx_{effect.Key}.wav");
            WavFile.Write(wav, effect.Value(), SoundEffects.Rate);
            OggEncoder.Encode(wav, context.OutPath("audio", "sfx", effect.Key + ".ogg"), 3);
        });
        context.Log("music and sound effects");
    }
}
