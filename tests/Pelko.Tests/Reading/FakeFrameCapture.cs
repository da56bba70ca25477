using Pelko.Engine.Rendering;

namespace Pelko.Tests.Reading;

/// <summary>A frame of a fixed size; runs a check at each capture, so a test sees what was on screen at that moment.</summary>
internal sealed class FakeFrameCapture(int width = 8, int height = 4) : IFrameCapture
{
    public int Captures { get; private set; }

    public Action? AtCapture { get; set; }

    public CapturedImage Capture()
    {
        Captures++;
        AtCapture?.Invoke();
        return new CapturedImage(width, height, new byte[width * height * 3]);
    }
}
