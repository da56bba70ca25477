using Pelko.Engine.Core;

namespace Pelko.Desktop.Scripting;

/// <summary>
/// Drives the window from a script, one command after another, while app time runs on. A failed command ends
/// the run with the reason and exit code 3; "quit" or the end of the script ends it with 0.
/// </summary>
internal sealed class ScriptRunner(IReadOnlyList<ScriptCommand> commands, IReadOnlyList<IScriptCommands> sets, Log log)
{
    public const int FailureExitCode = 3;
    private int _next;
    private IScriptAction? _current;
    private ScriptCommand? _currentCommand;

    public int? ExitCode { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>Checks every command before the run starts, so a typo fails at once rather than minutes in.</summary>
    public string? Validate()
    {
        foreach (var command in commands)
        {
            try
            {
                if (command.Name == "quit") continue;
                if (sets.All(s => s.Create(command) is null)) return $"script line {command.Line}: unknown command '{command.Name}'";
            }
            catch (FormatException e)
            {
                return $"script line {command.Line}: {e.Message}";
            }
        }
        return null;
    }

    public void BeforeFrame(World world)
    {
        while (ExitCode is null)
        {
            if (_current is null)
            {
                if (_next >= commands.Count)
                {
                    ExitCode = 0;
                    return;
                }
                _currentCommand = commands[_next++];
                log.Info($"script: {_currentCommand}");
                if (_currentCommand.Name == "quit")
                {
                    ExitCode = 0;
                    return;
                }
                _current = sets.Select(s => s.Create(_currentCommand)).First(a => a is not null);
            }
            var result = _current!.BeforeFrame(world);
            if (!result.Done) return;
            if (result.Failure is { } why)
            {
                Failure = $"script line {_currentCommand!.Line} ({_currentCommand}): {why}";
                log.Error(Failure);
                ExitCode = FailureExitCode;
                return;
            }
            _current = null;
        }
    }

    public void AfterDraw(World world) => _current?.AfterDraw(world);
}
