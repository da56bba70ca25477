namespace Pelko.Platform;

/// <summary>Offers a file to the reader's other programs (viewer, mail, clipboard...).</summary>
public interface IShareSheet
{
    /// <summary>Shows the choices for <paramref name="request"/>; returns at once, the reader chooses later. Main thread.</summary>
    void Show(ShareRequest request);
}
