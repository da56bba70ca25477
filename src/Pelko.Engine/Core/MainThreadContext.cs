/*
 * Turns posted await callbacks into MainThreadQueue work, so they run when the frame loop drains
 * it.
 */
namespace Pelko.Engine.Core;

internal sealed class MainThreadContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("waiting for the main thread from another thread could deadlock the frame loop");

    /// <summary>
    /// Copies can share this instance because it holds only the queue.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;
}
