namespace Pelko.Desktop.Scripting;

/// <summary>A set of script commands; the host's own and those a camera adds.</summary>
internal interface IScriptCommands
{
    /// <summary>An action for the command, null when this set does not know it; throws FormatException for bad arguments.</summary>
    IScriptAction? Create(ScriptCommand command);
}
