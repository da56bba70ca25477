/*
 * Builds the pictures and the target database that a test class shares as a fixture, and releases
 * them when the class is done. Pages[i] and Name(i) belong to the same target, so tests can go
 * from an index to the expected name.
 */
using OpenCvSharp;
using Pelko.Desk.Synthetic;

namespace Pelko.Vision.Tests.Fixtures;

/// <summary>Six synthetic pages in one database ("p1".."p6"), and a seventh page the database does not know.</summary>
public sealed class PageSet : IDisposable
{
    public const int Count = 6;

    public PageSet()
    {
        Pages = Enumerable.Range(1, Count).Select(i => SyntheticPage.Create(i)).ToArray();
        // 99 lies outside the 1 to 6 used for the known pages.
        Unknown = SyntheticPage.Create(99);
        Database = new TargetDatabase();
        for (var i = 0; i < Count; i++)
        {
            Database.AddTarget(Name(i), SyntheticPage.AsFrame(Pages[i]), SyntheticPage.WidthMetres);
        }
    }

    public Mat[] Pages { get; }

    public Mat Unknown { get; }

    public TargetDatabase Database { get; }

    public static string Name(int index) => $"p{index + 1}";

    public void Dispose()
    {
        Database.Dispose();
        foreach (var page in Pages)
        {
            page.Dispose();
        }
        Unknown.Dispose();
    }
}
