/*
 * Tells Routines which step and which test resume a routine.
 */
namespace Pelko.Engine.Scheduling;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Condition,
}
