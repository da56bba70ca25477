/*
 * Feeds mouse and finger input to a TouchHandler in a headless world and compares the calls that
 * reach TouchReceiver objects with an exact, ordered list. Receiver places the targets, Dispatcher
 * adds the camera and the handler, and Click, Pointer and Fingers set the input and step frames.
 * The receivers write to one shared list, so the order between objects is checked too. xUnit makes
 * a new instance of the class for each test, so the world and the list start empty.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;
using Pelko.InputAudio;

namespace Pelko.Tests.InputAudio;

public sealed class TouchHandlerTests
{
    // A camera at the origin looking along +Z over a 1280x720 screen; boxes stand 5 m ahead.
    private static readonly Vector2 Left = new(320, 360);
    /// <summary>
    /// Boxes at x = 2.56 stand under this point and those at x = -2.56 under Left.
    /// </summary>
    private static readonly Vector2 Right = new(960, 360);
    private static readonly Vector2 Centre = new(640, 360);
    /// <summary>
    /// No test puts a box here, so a pointer at this place hits nothing.
    /// </summary>
    private static readonly Vector2 Empty = new(640, 40);

    private readonly Headless _headless = new();
    private readonly List<string> _calls = [];

    private World World => _headless.World;

    [Fact]
    public void ATapOnAChildColliderReachesTheReceiverUpItsParents()
    {
        var ship = Receiver("Ship", at: null);
        var mast = World.CreateObject("Mast", ship.Transform);
        // Only the grandchild has a collider; the handler must climb from Sail past Mast to find
        // the receiver on Ship.
        World.CreateObject("Sail", mast.Transform).AddComponent<BoxCollider>().Transform.Position = new Vector3(0, 0, 5);
        Dispatcher(Platforms.Desktop);

        Click(Centre);

        Assert.Equal(["Ship.began", "Ship.ended"], _calls);
        var receiver = ship.GetComponent<TouchReceiver>()!;
        // The point is on the box's near face: centre at 5 less half a metre gives 4.5.
        Assert.Equal(4.5f, receiver.lastPoint.Z, 3);
        Assert.Equal(TouchHandler.SUDO_TOUCH_ID, receiver.lastId);
        // Both coordinates are divided by the screen's width, so y is 360 / 1280 = 0.28125 and not
        // 0.5.
        Assert.Equal(new Vector2(0.5f, 360f / 1280), receiver.lastPosition);
    }

    [Fact]
    public void TheNearestReceiverWinsAndAColliderWithoutOneIsIgnored()
    {
        // Outer and Inner both have receivers above the one collider; the climb stops at Inner, so
        // Outer hears nothing.
        var outer = Receiver("Outer", at: null);
        var inner = Receiver("Inner", at: null, parent: outer);
        World.CreateObject("Piece", inner.Transform).AddComponent<BoxCollider>().Transform.Position = new Vector3(0, 0, 5);
        World.CreateObject("Rock").AddComponent<BoxCollider>().Transform.Position = new Vector3(-2.56f, 0, 5);
        Dispatcher(Platforms.Desktop);

        Click(Centre);
        Click(Left);

        // Proves that the click at Left did hit Rock, so the silence comes from the missing
        // receiver and not from a miss.
        Assert.Equal("Rock", World.Physics.Raycast(Camera.Main(World)!.ScreenPointToRay(Left))?.Collider.Name);
        Assert.Equal(["Inner.began", "Inner.ended"], _calls);
    }

    [Fact]
    public void AHeldMouseMovesEveryFrameAndAReleaseElsewhereLeavesItDown()
    {
        Receiver("Left", at: new Vector3(-2.56f, 0, 5));
        Receiver("Right", at: new Vector3(2.56f, 0, 5));
        Dispatcher(Platforms.Desktop);

        Pointer(Left, held: true);
        Pointer(Left, held: true);
        Pointer(Left, held: true);
        // The release over empty space reaches no receiver and the button still counts as down, so
        // the next two frames over Right give "moved" though nothing is held. The new press then
        // gives "began", its release "ended", and the last frame nothing.
        Pointer(Empty, held: false);
        Pointer(Right, held: false);
        Pointer(Right, held: false);
        Pointer(Right, held: true);
        Pointer(Right, held: false);
        Pointer(Right, held: false);

        Assert.Equal(["Left.began", "Left.moved", "Left.moved", "Right.moved", "Right.moved", "Right.began", "Right.ended"], _calls);
    }

    [Fact]
    public void OnlyTheFirstFingerOverAReceiverIsDispatched()
    {
        Receiver("Left", at: new Vector3(-2.56f, 0, 5));
        Receiver("Right", at: new Vector3(2.56f, 0, 5));
        Dispatcher(Platforms.Phone);

        // Finger 1 is over nothing, so finger 2 is the first over a receiver and Right begins. In
        // the next frame finger 1 reaches Left and takes the frame, and finger 2 is left out
        // although it still rests on Right.
        Fingers(new Touch(1, Empty, TouchPhase.Began), new Touch(2, Right, TouchPhase.Began));
        Fingers(new Touch(1, Left, TouchPhase.Moved), new Touch(2, Right, TouchPhase.Stationary));

        Assert.Equal(["Right.began", "Left.moved"], _calls);
        Assert.Equal(1, World.FindActive("Left")!.GetComponent<TouchReceiver>()!.lastId);
        Assert.Equal(2, World.FindActive("Right")!.GetComponent<TouchReceiver>()!.lastId);
    }

    [Theory]
    [InlineData(TouchPhase.Began, "began")]
    [InlineData(TouchPhase.Moved, "moved")]
    [InlineData(TouchPhase.Stationary, "stationary")]
    [InlineData(TouchPhase.Ended, "ended")]
    [InlineData(TouchPhase.Canceled, "cancel")]
    public void EachPhaseOfAFingerReachesItsOperation(TouchPhase phase, string operation)
    {
        Receiver("Piece", at: new Vector3(0, 0, 5));
        Dispatcher(Platforms.Phone);

        // The phase arrives alone, with no "began" before it, so an operation may not depend on an
        // earlier one.
        Fingers(new Touch(7, Centre, phase));

        Assert.Equal([$"Piece.{operation}"], _calls);
    }

    [Fact]
    public void AFingerSlidingOntoAReceiverNeverBeginsThere()
    {
        Receiver("Piece", at: new Vector3(0, 0, 5));
        Dispatcher(Platforms.Phone);

        Fingers(new Touch(3, Empty, TouchPhase.Began));
        Fingers(new Touch(3, Centre, TouchPhase.Moved));
        Fingers(new Touch(3, Centre, TouchPhase.Stationary));
        Fingers(new Touch(3, Centre, TouchPhase.Ended));

        Assert.Equal(["Piece.moved", "Piece.stationary", "Piece.ended"], _calls);
    }

    /// <summary>
    /// The numbers 0 and 8 behave like Desktop and Phone; 2 takes neither kind of input.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Desktop, true, false)]
    [InlineData(0, true, false)]
    [InlineData(Platforms.Phone, false, true)]
    [InlineData(8, false, true)]
    [InlineData(2, false, false)]
    public void ThePlatformChoosesMouseOrFingers(int platform, bool mouse, bool fingers)
    {
        Receiver("Piece", at: new Vector3(0, 0, 5));
        var handler = Dispatcher(platform);
        Assert.Equal(30, World.Time.TargetFrameRate);

        Click(Centre);
        Fingers(new Touch(1, Centre, TouchPhase.Began));

        // A click makes two calls, began and ended, and the single finger frame makes one: Desktop
        // gives 2, Phone 1, platform 2 none.
        Assert.Equal((mouse ? 2 : 0) + (fingers ? 1 : 0), _calls.Count);
        Assert.True(handler.IsActiveAndEnabled);
    }

    [Fact]
    public void WithoutAMainCameraNothingIsDispatched()
    {
        Receiver("Piece", at: new Vector3(0, 0, 5));
        Dispatcher(Platforms.Desktop);
        // The camera goes away after the handler has started, so the handler must look for it
        // again while running.
        World.FindActive("Main Camera")!.SetActive(false);

        Click(Centre);

        Assert.Empty(_calls);
    }

    private SceneObject Receiver(string name, Vector3? at, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, parent?.Transform);
        // Replaces the receiver's own list with the test's, which puts the calls of several
        // receivers in one order.
        obj.AddComponent<TouchReceiver>().calls = _calls;
        // Without a position there is no collider, so such a receiver can be reached only through
        // a child's.
        if (at is { } position)
        {
            obj.Transform.Position = position;
            obj.AddComponent<BoxCollider>();
        }
        return obj;
    }

    private TouchHandler Dispatcher(int platform)
    {
        World.CreateObject("Main Camera").AddComponent<Camera>().isMain = true;
        World.PlatformId = platform;
        var handler = World.CreateObject("TouchHandler").AddComponent<TouchHandler>();
        // One frame lets the handler start, with the platform already set, before a test sends
        // input.
        _headless.Step();
        return handler;
    }

    private void Click(Vector2 at)
    {
        // Press and release need a frame each, or the handler would see only the final state.
        Pointer(at, held: true);
        Pointer(at, held: false);
    }

    private void Pointer(Vector2 at, bool held)
    {
        World.Input.MousePosition = at;
        World.Input.SetMouseButton(held);
        _headless.Step();
    }

    private void Fingers(params Touch[] touches)
    {
        // The list is the whole state of a frame: a finger not passed again is gone.
        World.Input.Touches.Clear();
        World.Input.Touches.AddRange(touches);
        _headless.Step();
    }
}
