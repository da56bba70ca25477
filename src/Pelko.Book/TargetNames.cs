namespace Pelko.Book;

/// <summary>The naming rule of the printed page targets: spread k (1–10) is the letter 'a' + k − 1, its left page ends
/// in 1 and its right page in 2 ("a-1", "a-2", …, "j-2").</summary>
public static class TargetNames
{
    public static string Name(int spread, int side)
    {
        if (spread is < 1 or > 26) throw new ArgumentOutOfRangeException(nameof(spread));
        if (side is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(side));
        return $"{(char)('a' + spread - 1)}-{side}";
    }

    /// <summary>Spread and side of a target name, or null when the name does not follow the rule.</summary>
    public static (int Spread, int Side)? Parse(string name)
    {
        if (name.Length != 3 || name[1] != '-' || name[0] is < 'a' or > 'z' || name[2] is not ('1' or '2')) return null;
        return (name[0] - 'a' + 1, name[2] - '0');
    }
}
