namespace Pelko.Vision.Publishing;

/// <summary>How well a page image will track, 0 (not at all) to 5, with the measurements behind it.</summary>
/// <param name="Features">FAST corners found on the page at the tracker's working size.</param>
/// <param name="Spread">Share of the page's grid cells holding corners (0–1).</param>
/// <param name="Repetition">Share of features that look like another feature elsewhere on the page (0–1).</param>
/// <param name="Contrast">Spread of grey levels between the 1st and 99th percentile, as a share of the full range.</param>
public sealed record TrackabilityRating(int Stars, string Reason, int Features, double Spread, double Repetition, double Contrast);
