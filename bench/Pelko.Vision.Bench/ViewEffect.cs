namespace Pelko.Vision.Bench;

/// <summary>What is done to a rendered view besides placing the page.</summary>
internal enum ViewEffect
{
    None,
    Blur,
    Noise,
    Dim,
    Glare,
    Occlusion,
    Clutter,
}
