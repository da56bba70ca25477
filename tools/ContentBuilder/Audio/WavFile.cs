/*
 * Stores float samples as 16-bit mono PCM, reads such files back and measures how long a file
 * plays. Read and Duration each walk the chunks after the 12-byte RIFF header, stop at the data
 * chunk and throw BuildException when there is none. What they need from the fmt chunk must be
 * read by then, so fmt has to come before data.
 */
namespace ContentBuilder.Audio;

/// <summary>Reads and writes 16-bit mono PCM WAV files.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The RIFF size counts what follows its own field: 36 header bytes plus the samples, so
        // 100 samples give 236.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping keeps louder samples within a short; 1 is stored as 32767, which Read returns
        // as 32767/32768, just under 1.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }

    /// <summary>The samples of a 16-bit mono PCM WAV file (as espeak-ng writes them), in [-1, 1], and its rate.</summary>
    public static (float[] Samples, int Rate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        r.ReadBytes(12);
        int rate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = r.ReadBytes(size);
                if (BitConverter.ToInt16(fmt, 2) != 1 || BitConverter.ToInt16(fmt, 14) != 16) throw new BuildException($"{path}: not 16-bit mono PCM");
                rate = BitConverter.ToInt32(fmt, 4);
            }
            else if (id == "data")
            {
                long available = r.BaseStream.Length - r.BaseStream.Position;
                // A size that is zero, negative when read as signed, or past the file's end means
                // "the rest of the file".
                long data = size <= 0 || size > available ? available : size;
                var samples = new float[data / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / 32768f;
                return (samples, rate);
            }
            else r.BaseStream.Seek(size, SeekOrigin.Current);
        }
        throw new BuildException($"{path}: no audio data");
    }

    /// <summary>Length in seconds of a PCM WAV file, from its format and data chunks.</summary>
    public static double Duration(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        r.ReadBytes(12);
        int byteRate = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = r.ReadBytes(size);
                byteRate = BitConverter.ToInt32(fmt, 8);
            }
            else if (id == "data")
            {
                // espeak-ng streams its WAV and may leave the data size unset
                long available = r.BaseStream.Length - r.BaseStream.Position;
                long data = size <= 0 || size > available ? available : size;
                // The byte rate already covers channels and sample width: 22050 bytes at 44100 a
                // second last 0.5 s. With no fmt chunk before the data the result is 0, which
                // Speech.Speak rejects.
                return byteRate == 0 ? 0 : (double)data / byteRate;
            }
            else r.BaseStream.Seek(size, SeekOrigin.Current);
        }
        throw new BuildException($"{path}: no audio data");
    }
}
