using Pelko.Platform;

namespace Pelko.Tests.Sharing;

/// <summary>Offers the choices a test lists and records what it is asked to do.</summary>
internal sealed class FakeShareTargets(params ShareChoice[] available) : IShareTargets
{
    public List<(ShareChoice Choice, ShareRequest Request)> Runs { get; } = [];

    public bool Fails { get; set; }

    public bool IsAvailable(ShareChoice choice) => available.Contains(choice);

    public bool Run(ShareChoice choice, ShareRequest request, out string message)
    {
        Runs.Add((choice, request));
        message = Fails ? "the program is not there" : $"{choice} done";
        return !Fails;
    }
}
