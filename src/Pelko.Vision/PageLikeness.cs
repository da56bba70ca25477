namespace Pelko.Vision;

/// <summary>
/// How a page's picture compares with the frame where a homography puts it, cell by cell over a grid on the page:
/// cells that look like the page, cells that show another picture, and cells measured (inside the frame, with
/// something printed on them). A plain cell in the frame (a hand, washed-out glare) counts neither way.
/// </summary>
internal readonly record struct PageLikeness(int Agreeing, int Contradicting, int Measured)
{
    /// <summary>
    /// Another picture lies where the page should be: a third or more of the measured cells show something else,
    /// more than look like the page. A page covered by a plain object or partly out of view is not
    /// replaced; one a leaf has turned over is, and so is a pose that has slid off its page.
    /// </summary>
    public bool Replaced => Measured >= MinMeasured && Contradicting * 3 >= Measured && Contradicting > Agreeing;

    /// <summary>
    /// For a page carried unseen (covered, or leaving the view), where any other picture on its place is reason
    /// enough: more cells show something else than look like the page.
    /// </summary>
    public bool Contradicted => Contradicting > Agreeing;

    /// <summary>Cells measured before the comparison says anything.</summary>
    public const int MinMeasured = 4;
}
