using Pelko.Desktop.Rendering;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Tests.Rendering;

public sealed class StillLayerPlanTests
{
    /// <summary>A full-window background, a whale over it, and two cards over the whale, each with the look given.</summary>
    private sealed class Screen
    {
        public readonly int[] Looks = [1, 2, 3, 4];
        private readonly List<UIElement> _elements = [];

        public Screen()
        {
            var world = new Headless().World;
            var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
            var full = new RectF(0, 0, 1280, 720);
            RectF[] rects = [full, new(100, 300, 300, 200), new(600, 100, 500, 500), new(620, 120, 460, 460)];
            for (var i = 0; i < rects.Length; i++)
                _elements.Add(new UIElement(world.CreateObject($"E{i}", canvas.Transform), canvas, rects[i], full, 1, true, true, 1));
        }

        public IReadOnlyList<UIElement> Elements => _elements;

        public int Key(UIElement e) => Looks[_elements.IndexOf(e)];
    }

    private static void Frames(StillLayerPlan plan, Screen screen, int count, Func<UIElement, float>? cover = null)
    {
        for (var i = 0; i < count; i++)
            plan.Step(screen.Elements, screen.Key, cover ?? (e => e.Rect.Width * e.Rect.Height * 2), e => e.Rect);
    }

    [Fact]
    public void Still_runs_get_layers_once_settled_and_a_change_draws_the_changed_run_anew()
    {
        var screen = new Screen();
        var plan = new StillLayerPlan();
        Frames(plan, screen, StillLayerPlan.SettleFrames);
        Assert.Empty(plan.Runs);
        Frames(plan, screen, 1);
        var settled = Assert.Single(plan.Runs);
        Assert.Equal((0, 4), (settled.Start, settled.End));

        // The whale swims: the background below it and the cards above it become runs of their own.
        for (var frame = 0; frame < StillLayerPlan.SettleFrames + 5; frame++)
        {
            screen.Looks[1]++;
            Frames(plan, screen, 1);
        }
        Assert.Equal([(2, 4)], plan.Runs.Select(r => (r.Start, r.End)));
        var cards = plan.Runs[0].Signature;
        Assert.Equal(new RectF(600, 100, 500, 500), plan.Runs[0].Bounds);

        // A card that changes leaves the layers until it has been still again a while, then its run is a new one.
        screen.Looks[3]++;
        Frames(plan, screen, 1);
        Assert.Empty(plan.Runs);
        Frames(plan, screen, StillLayerPlan.SettleFrames);
        Assert.NotEqual(cards, Assert.Single(plan.Runs).Signature);
    }

    [Fact]
    public void A_run_that_costs_less_to_draw_than_to_lay_over_its_bounds_keeps_being_drawn()
    {
        var screen = new Screen();
        var plan = new StillLayerPlan();
        // Small corner buttons far apart: their bounds are most of the window, their pixels few.
        Frames(plan, screen, StillLayerPlan.SettleFrames + 1, e => 1000);
        Assert.Empty(plan.Runs);
    }
}
