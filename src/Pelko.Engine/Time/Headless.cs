using Pelko.Engine.Assets;
using Pelko.Engine.Core;

namespace Pelko.Engine.Time;

/// <summary>A world on a manual clock with nothing drawn: for tests and tools. Each step advances the clock and runs one frame.</summary>
public sealed class Headless
{
    public Headless(ContentStore? content = null)
    {
        Clock = new ManualClock();
        World = new World(Clock, content);
    }

    public ManualClock Clock { get; }

    public World World { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds = 1f / 30)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float frameSeconds = 1f / 30)
    {
        var frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }
}
