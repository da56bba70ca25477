/*
 * Checks that a holder reveals its child stars one at a time, in a random order, when its page is
 * shown, and stops when the page goes away. Night builds a hidden page, a test activates it, and
 * Reveal steps the clock in 5 ms frames and notes when each star turns active. Night has to come
 * before the activation, because that is what starts the reveal.
 */
using Pelko.Engine.Core;
using Pelko.Scenery;

namespace Pelko.Tests.Scenery;

public sealed class StarsHolderTests
{
    private const float Frame = 0.005f;

    private static (SceneObject Page, StarsHolder Stars) Night(TemplateRig rig, int stars)
    {
        var page = rig.World.CreateObject("Page");
        // Hidden first, so that adding the component starts nothing before the stars exist.
        page.SetActive(false);
        var holder = rig.World.CreateObject("Stars", page.Transform);
        var component = holder.AddComponent<StarsHolder>();
        for (var i = 0; i < stars; i++) rig.World.CreateObject($"Star {i}", holder.Transform);
        return (page, component);
    }

    /// <summary>
    /// ActiveSelf is a star's own flag, so it can be read while the page is hidden.
    /// </summary>
    private static bool[] Shown(StarsHolder stars) =>
        stars.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();

    /// <summary>Runs frames until every star is shown (or the time is up); the stars in the order they appeared, with the times.</summary>
    private static List<(int Star, double At)> Reveal(TemplateRig rig, StarsHolder stars, float seconds = 5f)
    {
        var seen = new List<(int, double)>();
        var start = rig.World.Time.SinceStart;
        // Runs for the full time; 5 s covers the longest reveal, as n pauses of at most 4.5 / n s
        // add up to 4.5 s.
        for (var t = 0f; t < seconds; t += Frame)
        {
            rig.Host.Step(Frame);
            var shown = Shown(stars);
            for (var i = 0; i < shown.Length; i++)
                if (shown[i] && seen.All(s => s.Item1 != i)) seen.Add((i, rig.World.Time.SinceStart - start));
        }
        return seen;
    }

    [Fact]
    public void FourStarsAppearOneByOneAfterShortPausesAndThenNoStepIsLeft()
    {
        using var rig = new TemplateRig();
        var (page, stars) = Night(rig, 4);
        page.SetActive(true);
        Assert.All(Shown(stars), Assert.False);
        Assert.Contains(rig.World.Log.Lines, l => l.Text == "onenabled star");

        var seen = Reveal(rig, stars);
        Assert.Equal(4, seen.Count);
        Assert.Equal(stars.Order, seen.Select(s => s.Star));
        var pauses = seen.Select((s, i) => s.At - (i == 0 ? 0 : seen[i - 1].At)).ToList();
        // A pause is 1.5 to 4.5 s divided by the number of stars, here 0.375 to 1.125 s, give or
        // take the frame in which it is noticed.
        Assert.All(pauses, p => Assert.InRange(p, 0.375 - Frame, 1.125 + Frame));
        Assert.All(Shown(stars), Assert.True);
        Assert.False(stars.IsAnyScheduled);
    }

    [Fact]
    public void OneStarWaitsBetweenOneAndAHalfAndFourAndAHalfSeconds()
    {
        using var rig = new TemplateRig();
        var (page, stars) = Night(rig, 1);
        page.SetActive(true);
        var seen = Reveal(rig, stars);
        Assert.InRange(Assert.Single(seen).At, 1.5 - Frame, 4.5 + Frame);
    }

    [Fact]
    public void EachShowHidesEveryStarAndRevealsThemInANewOrder()
    {
        using var rig = new TemplateRig();
        var (page, stars) = Night(rig, 6);
        var orders = new List<string>();
        for (var show = 0; show < 4; show++)
        {
            page.SetActive(true);
            // The page tells its page objects after it has shown itself: a second reveal alongside the first.
            stars.OnEnabled();
            Assert.All(Shown(stars), Assert.False);
            var seen = Reveal(rig, stars);
            Assert.Equal(6, seen.Count);
            orders.Add(string.Join(",", seen.Select(s => s.Star)));
            stars.OnDisabled();
            page.SetActive(false);
        }
        // The rig's random has a fixed seed, so the orders do not change from run to run.
        Assert.True(orders.Distinct().Count() > 1, $"the same order every time: {orders[0]}");
    }

    [Fact]
    public void APageLostMidRevealStopsItAndTheNextShowStartsAfresh()
    {
        using var rig = new TemplateRig();
        var (page, stars) = Night(rig, 8);
        page.SetActive(true);
        while (!Shown(stars).Any(s => s)) rig.Host.Step(Frame);
        page.SetActive(false);
        var shownAtLoss = Shown(stars).Count(s => s);
        // 5 s is longer than a whole reveal, so a step left running would show more stars.
        rig.Host.Run(5f, 0.1f);
        Assert.Equal(shownAtLoss, Shown(stars).Count(s => s));
        Assert.False(stars.IsAnyScheduled);

        page.SetActive(true);
        Assert.All(Shown(stars), Assert.False);
        Assert.Equal(8, Reveal(rig, stars).Count);
    }
}
