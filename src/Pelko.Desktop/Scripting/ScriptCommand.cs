namespace Pelko.Desktop.Scripting;

/// <summary>One line of a script: its number in the file, the command word and its arguments.</summary>
internal sealed record ScriptCommand(int Line, string Name, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Name : $"{Name} {string.Join(' ', Args.Select(a => a.Contains(' ') ? $"\"{a}\"" : a))}";
}
