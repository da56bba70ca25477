/*
 * Checks that TargetNames.Name and TargetNames.Parse undo each other for a spread and side, as in
 * 10 and 2 giving "j-2", and that Parse returns null for a name off the pattern.
 */
using Pelko.Book;

namespace Pelko.Book.Tests;

public sealed class TargetNamesTests
{
    [Theory]
    [InlineData(1, 1, "a-1")]
    [InlineData(1, 2, "a-2")]
    [InlineData(10, 2, "j-2")]
    public void Spread_and_side_make_the_name_and_the_name_gives_them_back(int spread, int side, string name)
    {
        Assert.Equal(name, TargetNames.Name(spread, side));
        Assert.Equal((spread, side), TargetNames.Parse(name));
    }

    [Theory]
    [InlineData("a-3")]
    [InlineData("A-1")]
    [InlineData("a1")]
    [InlineData("aa-1")]
    [InlineData("")]
    public void Names_off_the_rule_do_not_parse(string name) => Assert.Null(TargetNames.Parse(name));
}
