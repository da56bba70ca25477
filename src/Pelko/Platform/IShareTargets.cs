namespace Pelko.Platform;

/// <summary>What the desktop can do with a shared file; the share panel offers only what is available.</summary>
public interface IShareTargets
{
    /// <summary>Whether <paramref name="choice"/> can be carried out here (its program is installed).</summary>
    bool IsAvailable(ShareChoice choice);

    /// <summary>
    /// Carries out <paramref name="choice"/> for <paramref name="request"/>, starting a program where it needs one and
    /// not waiting for it. False, with the reason, when it could not be started or done. Main thread.
    /// </summary>
    bool Run(ShareChoice choice, ShareRequest request, out string message);
}
