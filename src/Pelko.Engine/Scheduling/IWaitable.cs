namespace Pelko.Engine.Scheduling;

/// <summary>Something a routine can wait for, such as a pending file request.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
