/*
 * Turns script text into ScriptCommand records: Parse cuts the text into lines and Split walks a
 * line character by character to collect its words. The first word becomes the command name and
 * the rest its arguments. Only quoting is checked here, so an unknown command name passes through,
 * while one unclosed quote throws and yields no commands at all.
 */
using System.Text;

namespace Pelko.Desktop.Scripting;

/// <summary>Reads a script: one command a line, words split by spaces, "double quotes" keep spaces, # starts a comment.</summary>
internal static class ScriptParser
{
    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r", "").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines still count towards the number, so it matches what a text
            // editor shows.
            var words = Split(lines[i], i + 1);
            if (words.Count == 0) continue;
            commands.Add(new ScriptCommand(i + 1, words[0].ToLowerInvariant(), words.Skip(1).ToList()));
        }
        return commands;
    }

    private static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        // Kept apart from the length of current so that "" still yields an empty argument. Quotes
        // may also sit inside a word: a"b c"d is the one word ab cd.
        var inWord = false;
        foreach (var c in line)
        {
            if (quoted)
            {
                if (c == '"') quoted = false;
                else current.Append(c);
                continue;
            }
            // Ends the line even in mid-word, so a#b gives a; a # inside quotes is kept, because
            // the quoted branch runs first.
            if (c == '#') break;
            if (c == '"') { quoted = true; inWord = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(current.ToString()); current.Clear(); inWord = false; }
                continue;
            }
            current.Append(c);
            inWord = true;
        }
        if (quoted) throw new FormatException($"script line {number}: a quote is not closed");
        if (inWord) words.Add(current.ToString());
        return words;
    }
}
