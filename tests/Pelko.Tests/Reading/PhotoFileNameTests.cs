/*
 * Checks how PhotoFileName.For turns a time into a file name: month and day without leading zeros,
 * then a two-digit twelve-hour time with no AM or PM.
 */
using System.Globalization;
using Pelko.Reading;

namespace Pelko.Tests.Reading;

public class PhotoFileNameTests
{
    /// <summary>
    /// Morning and evening 9:30 give the same name, and half past midnight becomes 12:30, not
    /// 00:30.
    /// </summary>
    [Theory]
    [InlineData(2021, 3, 7, 15, 4, 5, "2021-3-7 03:04:05.png")]
    [InlineData(2026, 12, 24, 9, 30, 0, "2026-12-24 09:30:00.png")]
    [InlineData(2026, 12, 24, 21, 30, 0, "2026-12-24 09:30:00.png")]
    [InlineData(2026, 1, 1, 0, 30, 0, "2026-1-1 12:30:00.png")]
    [InlineData(2026, 10, 10, 12, 0, 59, "2026-10-10 12:00:59.png")]
    public void The_name_is_the_twelve_hour_local_time(int year, int month, int day, int hour, int minute, int second, string expected) =>
        Assert.Equal(expected, PhotoFileName.For(new DateTime(year, month, day, hour, minute, second)));

    [Fact]
    public void A_region_with_another_time_separator_gives_the_same_name()
    {
        // The culture belongs to the running thread, so it is put back in finally even when the
        // assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Finnish writes times as 15.04.05.
            CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
            Assert.Equal("2021-3-7 03:04:05.png", PhotoFileName.For(new DateTime(2021, 3, 7, 15, 4, 5)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
