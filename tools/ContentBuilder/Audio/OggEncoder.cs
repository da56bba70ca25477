using System.Globalization;

namespace ContentBuilder.Audio;

/// <summary>Turns WAV into Ogg Vorbis with ffmpeg's libvorbis; bit-exact flags and no metadata keep rebuilds identical.</summary>
internal static class OggEncoder
{
    public static void Encode(string wav, string ogg, double quality)
    {
        ProcessRunner.Run("ffmpeg",
        [
            "-nostdin", "-loglevel", "error", "-y", "-fflags", "+bitexact", "-i", wav,
            "-map_metadata", "-1", "-c:a", "libvorbis", "-q:a", quality.ToString("0.#", CultureInfo.InvariantCulture),
            "-flags:a", "+bitexact", "-fflags", "+bitexact", ogg,
        ]);
    }
}
