using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>One layer of a double page's picture, drawn in spread coordinates (2480 × 1760, both pages side by side).
/// The background is printed only; the other layers are also cut out as sprites that pop up from the page.</summary>
internal sealed record Layer(string Name, bool Sprite, Action<SKCanvas, Random> Draw);
