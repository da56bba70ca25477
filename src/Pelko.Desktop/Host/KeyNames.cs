using System.Text;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>Key names as the app and scripts write them: raylib's names without the prefix, such as "PAGE_DOWN", "W", "ONE".</summary>
internal static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> Names = Enum.GetValues<KeyboardKey>()
        .Where(k => k != KeyboardKey.Null).Distinct().ToDictionary(k => k, k => ToName(k.ToString()));

    private static readonly Dictionary<string, KeyboardKey> Keys = Names.ToDictionary(p => p.Value, p => p.Key);

    private static readonly string[] Digits = ["ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE"];

    public static IReadOnlyDictionary<KeyboardKey, string> All => Names;

    /// <summary>The key for a name; digits may be written "1" as well as "ONE".</summary>
    public static KeyboardKey? Parse(string name)
    {
        var upper = name.Trim().ToUpperInvariant();
        if (upper.Length == 1 && char.IsAsciiDigit(upper[0])) upper = Digits[upper[0] - '0'];
        return Keys.TryGetValue(upper, out var key) ? key : null;
    }

    public static string NameOf(KeyboardKey key) => Names[key];

    private static string ToName(string pascal)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < pascal.Length; i++)
        {
            var c = pascal[i];
            var boundary = i > 0 && (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(pascal[i - 1]) && pascal[i - 1] != 'F'));
            if (boundary) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
