namespace Pelko.Book;

/// <summary>
/// The size of a language's text pictures (the cards the AR scene shows beside the page): 1024 pixels wide, and
/// between one line of text (228 pixels) and seven (568, proportions 1.8:1) tall, as the shipped cards are.
/// </summary>
public static class TextCardSize
{
    public const int Width = 1024;
    public const int MinHeight = 228;
    public const int MaxHeight = 568;

    /// <summary>Null when a picture of this size has the card's proportions, otherwise how it differs.</summary>
    public static string? ProportionProblem(int width, int height)
    {
        var ratio = width / (double)height;
        if (ratio > Width / (double)MinHeight) return $"{width}×{height} is wider than a card ({Width}×{MinHeight} at most 4.49:1)";
        if (ratio < Width / (double)MaxHeight) return $"{width}×{height} is taller than a card ({Width}×{MaxHeight} at least 1.8:1)";
        return null;
    }
}
