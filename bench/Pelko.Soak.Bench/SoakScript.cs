namespace Pelko.Soak.Bench;

/// <summary>
/// The script a scene runs for its seconds: the AR scene passes the two warnings and reads the ten spreads, each
/// page in turn, then closes the book (looks away) and starts again; the other scenes are left to play.
/// </summary>
internal static class SoakScript
{
    public const double SecondsPerSpread = 2.5;

    public static IEnumerable<string> For(string scene, double seconds)
    {
        if (scene != "ARScene")
        {
            yield return $"wait {seconds}";
            yield return "quit";
            yield break;
        }
        yield return "wait 1";
        yield return "click Warning1OK";
        yield return "wait 0.3";
        yield return "click Warning2OK";
        yield return "wait 0.5";
        for (var elapsed = 1.8; elapsed < seconds; elapsed += 10 * SecondsPerSpread + 1)
        {
            for (var spread = 1; spread <= 10; spread++)
            {
                var letter = (char)('a' + spread - 1);
                yield return $"look-at-page {letter}-1";
                yield return "wait 1.5";
                yield return $"look-at-page {letter}-2";
                yield return "wait 1";
            }
            yield return "look-away";
            yield return "wait 1";
        }
        yield return "quit";
    }
}
