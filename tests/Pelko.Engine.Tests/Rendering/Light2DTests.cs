/*
 * Checks how Light2D.Gather turns the active lights of a world into a function that gives a colour
 * for a transform. Room builds a named object with a coloured light as its child, and the tests
 * hang pieces under it or beside it, gather, and compare colours exactly.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tests.Support;

namespace Pelko.Engine.Tests.Rendering;

public sealed class Light2DTests
{
    [Fact]
    public void ALightReachesTheSpritesUnderItsParentOnlyAndARootLightReachesAll()
    {
        var world = TestWorld.WithContent().World;
        var warm = Room(world, "Warm", new Color(1, 0.5f, 0));
        var cool = Room(world, "Cool", new Color(0, 0.25f, 1));
        var warmPiece = world.CreateObject("Piece", world.CreateObject("Group", warm.Transform).Transform).Transform;
        var coolPiece = world.CreateObject("Piece", cool.Transform).Transform;
        var outside = world.CreateObject("Outside").Transform;

        var tint = Light2D.Gather(world);
        // This piece sits two levels below the room, so a light's reach covers deeper descendants
        // of its parent, not just its siblings.
        Assert.Equal(new Color(1, 0.5f, 0), tint(warmPiece));
        Assert.Equal(new Color(0, 0.25f, 1), tint(coolPiece));
        Assert.Equal(new Color(0.25f, 0.25f, 0.3f), tint(outside));

        var sky = world.CreateObject("Sky").AddComponent<Light2D>();
        sky.color = new Color(0.5f, 0.5f, 0.5f);
        tint = Light2D.Gather(world);
        // Lights add up per channel and stop at 1: red 1 + 0.5 gives 1, green 0.5 + 0.5 gives 1,
        // blue 0 + 0.5 gives 0.5.
        Assert.Equal(new Color(1, 1, 0.5f), tint(warmPiece));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), tint(outside));
    }

    [Fact]
    public void AnInactiveLightReachesNothing()
    {
        var world = TestWorld.WithContent().World;
        var room = Room(world, "Room", new Color(1, 1, 1));
        var piece = world.CreateObject("Piece", room.Transform).Transform;
        // Only the light's own object is switched off; the room and the piece stay active.
        room.Transform.Find("Light")!.SceneObject.SetActive(false);
        Assert.Equal(new Color(0.25f, 0.25f, 0.3f), Light2D.Gather(world)(piece));
    }

    private static SceneObject Room(World world, string name, Color color)
    {
        var room = world.CreateObject(name);
        var light = world.CreateObject("Light", room.Transform).AddComponent<Light2D>();
        light.color = color;
        return room;
    }
}
