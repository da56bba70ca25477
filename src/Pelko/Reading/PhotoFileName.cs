using System.Globalization;

namespace Pelko.Reading;

/// <summary>
/// The file name a photo is saved under: its local date and time as "yyyy-M-d hh:mm:ss" and ".png". The hour is on
/// the 12-hour clock without a morning or evening mark, so names can repeat within a day; the gallery keeps both.
/// </summary>
public static class PhotoFileName
{
    public const string Format = "yyyy-M-d hh:mm:ss";

    // Invariant, so the ':' and the digits are the same whatever the reader's region.
    public static string For(DateTime localTime) => localTime.ToString(Format, CultureInfo.InvariantCulture) + ".png";
}
