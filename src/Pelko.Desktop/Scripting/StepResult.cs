namespace Pelko.Desktop.Scripting;

/// <summary>What a script action says after a frame: still working, done, or failed with a reason.</summary>
internal readonly record struct StepResult(bool Done, string? Failure)
{
    public static readonly StepResult Running = new(false, null);
    public static readonly StepResult Finished = new(true, null);

    public static StepResult Fail(string why) => new(true, why);
}
