using System.Text;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Host;

/// <summary>Key names as scripts write them: raylib's names without the prefix, such as "PAGE_DOWN", "W", "ONE".</summary>
internal static class KeyNames
{
    private static readonly Dictionary<Key, string> Names = Enum.GetValues<Key>().ToDictionary(k => k, k => ToName(k.ToString()));

    private static readonly Dictionary<string, Key> Keys = Names.ToDictionary(p => p.Value, p => p.Key);

    private static readonly string[] Digits = ["ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE"];

    /// <summary>The key for a name, in any case; digits may be written "1" as well as "ONE".</summary>
    public static Key? Parse(string name)
    {
        var upper = name.Trim().ToUpperInvariant();
        if (upper.Length == 1 && char.IsAsciiDigit(upper[0])) upper = Digits[upper[0] - '0'];
        return Keys.TryGetValue(upper, out var key) ? key : null;
    }

    public static string NameOf(Key key) => Names[key];

    /// <summary>The key for a name, or a clear refusal that a script shows before it runs.</summary>
    public static Key Required(string name) => Parse(name) ?? throw new FormatException($"unknown key '{name}'");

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
