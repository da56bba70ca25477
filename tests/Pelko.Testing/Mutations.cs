namespace Pelko.Testing;

/// <summary>
/// Damaged copies of a real file for the readers' robustness tests: each copy has one to three faults — a flipped
/// bit, a byte set to a boundary value (0x00, 0x7F, 0x80, 0xFF, a quote, a digit), a cut-off end, bytes inserted or
/// removed, a stretch duplicated. The same seed gives the same copies, so a failing copy can be made again.
/// </summary>
public static class Mutations
{
    private static readonly byte[] Boundaries = [0x00, 0x7F, 0x80, 0xBF, 0xC0, 0xFF, (byte)'"', (byte)'9', (byte)'-', (byte)'\\', (byte)'[', (byte)'{'];

    /// <summary><paramref name="count"/> damaged copies of <paramref name="original"/>, each with its number (0, 1, …) to name it by.</summary>
    public static IEnumerable<(int Number, byte[] Bytes)> Of(byte[] original, int count, int seed)
    {
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            var bytes = new List<byte>(original);
            for (int faults = random.Next(1, 4); faults > 0 && bytes.Count > 0; faults--) Damage(bytes, random);
            yield return (n, bytes.ToArray());
        }
    }

    private static void Damage(List<byte> bytes, Random random)
    {
        var at = random.Next(bytes.Count);
        switch (random.Next(6))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes[at] = Boundaries[random.Next(Boundaries.Length)];
                break;
            case 2:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 3:
                var inserted = new byte[random.Next(1, 9)];
                random.NextBytes(inserted);
                bytes.InsertRange(at, inserted);
                break;
            case 4:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 17)));
                break;
            default:
                var length = Math.Min(bytes.Count - at, random.Next(1, 65));
                bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                break;
        }
    }
}
