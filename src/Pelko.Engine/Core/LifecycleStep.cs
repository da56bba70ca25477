/*
 * Selects the step Lifecycle.Call runs; failure logs print its name after "On".
 */
namespace Pelko.Engine.Core;

internal enum LifecycleStep
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    Disable,
    Destroy,
}
