/*
 * Runs TouchObjectAction against a headless world holding a main camera, a TouchHandler and a
 * speaker whose collider sits on a child. The constructor builds that scene for each test, and Run
 * or Finish then alternates the action's BeforeFrame with a world step until the action reports
 * that it is done. The touches travel through the TouchHandler to a Receiver on the speaker, which
 * writes the phases into the list the tests compare. A null result means the touch succeeded;
 * otherwise it is the problem's text.
 */
using System.Numerics;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.InputAudio;

namespace Pelko.Desktop.Tests.Scripting;

/// <summary>"touch NAME" through the real touch dispatch, on a manual clock.</summary>
public sealed class TouchObjectActionTests
{
    private readonly Headless _headless = new();
    private readonly List<string> _touches = [];

    public TouchObjectActionTests()
    {
        var world = _headless.World;
        world.CreateObject("Main Camera").AddComponent<Camera>().isMain = true;
        world.CreateObject("TouchHandler").AddComponent<TouchHandler>();
        // A speaker whose collider sits on a child, off the screen's centre.
        var speaker = world.CreateObject("Speaker");
        // The receiver writes into the test's own list, so clearing _touches between runs clears
        // both.
        speaker.AddComponent<Receiver>().touches = _touches;
        var cone = world.CreateObject("Cone", speaker.Transform);
        cone.Transform.Position = new Vector3(1.5f, -0.8f, 6);
        cone.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        // An object without a collider, for the case that must be refused.
        world.CreateObject("Label").Transform.Position = new Vector3(0, 0, 6);
        _headless.Step();
    }

    [Fact]
    public void TheNamedObjectIsPressedAndReleasedWhereItsColliderIsSeen()
    {
        Assert.Null(Run("Speaker"));
        Assert.Equal(["began", "ended"], _touches);

        _touches.Clear();
        // Naming the child gives the same touches: its collider is hit and the Receiver on its
        // parent is told.
        Assert.Null(Run("Cone"));
        Assert.Equal(["began", "ended"], _touches);
    }

    [Fact]
    public void APieceThatMovesIsTouchedWhereItIsOnThePressFrame()
    {
        var cone = _headless.World.FindActive("Cone")!;
        var action = new TouchObjectAction("Speaker");
        // The first call only begins the action. The cone moves before the next one, so a screen
        // point kept from this call would miss it.
        Assert.False(action.BeforeFrame(_headless.World).Done);
        _headless.Step();
        cone.Transform.Position = new Vector3(-2, 1, 7);

        Assert.Null(Finish(action));
        Assert.Equal(["began", "ended"], _touches);
    }

    [Theory]
    [InlineData("Nobody", "no active scene object is named 'Nobody'")]
    [InlineData("Label", "'Label' has no active collider to touch")]
    public void AnObjectThatCannotBeTouchedIsSaidSo(string name, string problem) => Assert.Equal(problem, Run(name));

    [Fact]
    public void APieceOutOfViewOrBehindAnotherIsNotTouched()
    {
        var world = _headless.World;
        var cone = world.FindActive("Cone")!;
        // Behind the camera, which stays at its default place and sees objects at positive Z.
        cone.Transform.Position = new Vector3(0, 0, -5);
        Assert.Equal("'Speaker' is not in view of the main camera", Run("Speaker"));

        cone.Transform.Position = new Vector3(0, 0, 6);
        var wall = world.CreateObject("Wall");
        // Halfway between the camera and the cone on the same line, so the wall is hit first.
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>();
        Assert.Equal("'Speaker' is behind '/Wall' where it would be touched", Run("Speaker"));
        // Neither refusal may send even the beginning of a touch.
        Assert.Empty(_touches);
    }

    private string? Run(string name) => Finish(new TouchObjectAction(name));

    private string? Finish(TouchObjectAction action)
    {
        // Ten frames are the limit, so an action that does not finish fails the test instead of
        // hanging it.
        for (var frame = 0; frame < 10; frame++)
        {
            var result = action.BeforeFrame(_headless.World);
            if (result.Done) return result.Failure;
            _headless.Step();
        }
        throw new InvalidOperationException("the touch never finished");
    }

    public sealed class Receiver : Component, Touchable
    {
        public List<string> touches = [];

        public void onTouchBegan(Vector2 positionInput, Vector3 hittingPoint, int touchId) => touches.Add("began");

        /// <summary>
        /// Recorded although no test expects it: a stray phase between press and release then
        /// breaks the comparison with began and ended.
        /// </summary>
        public void onTouchMoved(Vector2 positionInput, Vector3 hittingPoint, int touchId) => touches.Add("moved");

        public void onTouchEnded(Vector2 positionInput, Vector3 hittingPoint, int touchId) => touches.Add("ended");

        public void onTouchStationary(Vector2 positionInput, Vector3 hittingPoint, int touchId) => touches.Add("stationary");

        public void onTouchCancel(Vector2 positionInput, Vector3 hittingPoint, int touchId) => touches.Add("cancel");
    }
}
