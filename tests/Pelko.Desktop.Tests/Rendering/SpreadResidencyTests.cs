using Pelko.Desktop.Rendering;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;

namespace Pelko.Desktop.Tests.Rendering;

public sealed class SpreadResidencyTests
{
    /// <summary>Five spreads (scene roots with a page target and a picture each), one picture shared by the first and third, and a UI panel.</summary>
    private static (World World, Texture[] Pictures, Texture Shared, Texture Panel) Book()
    {
        var world = new Headless().World;
        var shared = new Texture { Name = "paper" };
        var pictures = new Texture[5];
        for (var i = 0; i < pictures.Length; i++)
        {
            var spread = world.CreateObject($"Scene {i + 1}");
            var target = world.CreateObject($"Target {i + 1}", spread.Transform);
            target.AddComponent<ImageTarget>();
            pictures[i] = new Texture { Name = $"picture {i + 1}" };
            world.CreateObject("Piece", target.Transform).AddComponent<SpriteRenderer>().texture = pictures[i];
            if (i is 0 or 2) world.CreateObject("Paper", target.Transform).AddComponent<SpriteRenderer>().texture = shared;
            // Pieces are hidden until their page is seen: their pictures count all the same.
            target.SetActive(false);
        }
        var panel = new Texture { Name = "panel" };
        world.CreateObject("Canvas").AddComponent<UIImage>().texture = panel;
        return (world, pictures, shared, panel);
    }

    private static bool[] Wanted(SpreadResidency spreads, Texture[] pictures) => [.. pictures.Select(spreads.IsWanted)];

    [Fact]
    public void The_spreads_next_to_the_one_read_keep_their_pictures_and_the_far_ones_are_dropped_as_the_reader_turns_on()
    {
        var (world, pictures, shared, panel) = Book();
        var spreads = new SpreadResidency();
        spreads.Map(world);

        Assert.Equal(5, spreads.SpreadCount);
        // Before any page is seen the book opens at its first spread.
        Assert.Equal([true, true, false, false, false], Wanted(spreads, pictures));
        Assert.True(spreads.IsWanted(shared));

        spreads.Drawn(pictures[2]);
        Assert.Equal([pictures[0]], spreads.Step());
        Assert.Equal(2, spreads.Current);
        Assert.Equal([false, true, true, true, false], Wanted(spreads, pictures));
        // The paper of the first spread is also the third's: it stays.
        Assert.True(spreads.IsWanted(shared));
        Assert.Contains(pictures[3], spreads.Near);

        spreads.Drawn(pictures[3]);
        Assert.Equal([pictures[1]], spreads.Step());
        Assert.Equal([false, false, true, true, true], Wanted(spreads, pictures));
        Assert.True(spreads.IsWanted(shared));

        spreads.Drawn(pictures[4]);
        Assert.Equal([shared, pictures[2]], spreads.Step().OrderBy(t => t.Name));
        Assert.False(spreads.IsWanted(shared));
        spreads.Drawn(pictures[3]);
        spreads.Step();

        // A frame that draws nothing of the book, only the UI or a picture many spreads share, changes nothing.
        Assert.Empty(spreads.Step());
        spreads.Drawn(panel);
        spreads.Drawn(shared);
        Assert.Empty(spreads.Step());
        Assert.True(spreads.IsWanted(panel));
        Assert.Equal(3, spreads.Current);
    }

    [Fact]
    public void A_jump_back_to_the_start_drops_the_end_and_a_frame_showing_two_spreads_keeps_the_one_read()
    {
        var (world, pictures, _, _) = Book();
        var spreads = new SpreadResidency();
        spreads.Map(world);
        spreads.Drawn(pictures[4]);
        spreads.Step();
        Assert.Equal([false, false, false, true, true], Wanted(spreads, pictures));

        spreads.Drawn(pictures[4]);
        spreads.Drawn(pictures[0]);
        Assert.Empty(spreads.Step());
        Assert.Equal(4, spreads.Current);

        spreads.Drawn(pictures[0]);
        Assert.Equal([pictures[3], pictures[4]], spreads.Step().OrderBy(t => t.Name));
        Assert.Equal([true, true, false, false, false], Wanted(spreads, pictures));

        // A new scene is read from its first spread again.
        spreads.Drawn(pictures[3]);
        spreads.Step();
        spreads.Map(world);
        Assert.Equal(0, spreads.Current);
        Assert.Equal([true, true, false, false, false], Wanted(spreads, pictures));
    }

    [Fact]
    public void A_scene_without_page_targets_has_no_spreads_and_keeps_every_picture()
    {
        var world = new Headless().World;
        var picture = new Texture { Name = "whale" };
        world.CreateObject("Whale").AddComponent<SpriteRenderer>().texture = picture;
        var spreads = new SpreadResidency();
        spreads.Map(world);
        spreads.Drawn(picture);

        Assert.Empty(spreads.Step());
        Assert.Equal(0, spreads.SpreadCount);
        Assert.True(spreads.IsWanted(picture));
    }
}
