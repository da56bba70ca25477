using System.Globalization;

namespace Pelko.Vision.Publishing;

/// <summary>Rates every page of a target folder: one line per page, "NAME STARS/5 REASON".</summary>
public static class TargetRateTool
{
    /// <returns>0 when every page could be rated and the folder's target list had no fault, 1 otherwise.</returns>
    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        IReadOnlyList<TargetFolderEntry> entries;
        int problems;
        try
        {
            entries = TargetFolder.Read(folder, errors, out problems);
        }
        catch (DirectoryNotFoundException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        if (entries.Count == 0)
        {
            errors.WriteLine($"Target folder '{folder}' has no page images.");
            return 1;
        }
        var failed = problems > 0;
        foreach (var entry in entries)
        {
            try
            {
                var rating = TrackabilityRater.Rate(entry.ImagePath);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.Name} {rating.Stars}/5 {rating.Reason}"));
            }
            catch (InvalidDataException e)
            {
                errors.WriteLine(e.Message);
                failed = true;
            }
        }
        return failed ? 1 : 0;
    }
}
