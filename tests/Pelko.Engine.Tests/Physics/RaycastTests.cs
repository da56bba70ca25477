/*
 * Tests ray casts against box and sphere colliders, and the camera's conversions between screen
 * points and world rays. Most casts use one ray from the origin along +Z, so the expected distance
 * can be worked out from a collider's Z position and size. No frame is stepped, so colliders and
 * cameras must answer as soon as they are added or changed.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Physics;
using Pelko.Engine.Rendering;
using Pelko.Engine.Time;

namespace Pelko.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private readonly Headless _h = new();

    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Places a collider on a new root object with uniform scale; a null euler means no turn.
    /// </summary>
    private T Collider<T>(string name, Vector3 position, Vector3? euler = null, float scale = 1) where T : Collider, new()
    {
        var obj = _h.World.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(scale);
        return obj.AddComponent<T>();
    }

    [Theory]
    [InlineData(0, 0, 5, 0, 1, 4.5f)]
    [InlineData(0, 0, 5, 0, 2, 4f)]
    [InlineData(0, 0, 5, 45, 1, 4.2929f)]
    [InlineData(0.4f, 0, 5, 0, 1, 4.5f)]
    public void ABoxIsHitAtItsTurnedAndScaledFaceInWorldDistance(float x, float y, float z, float yaw, float scale, float distance)
    {
        // An unscaled box is 1 wide, so at z = 5 its face is at 4.5, and at 4 when scaled by 2.
        // Turned by 45° it shows an edge half a diagonal nearer, 5 - 0.7071 = 4.2929. The offset
        // of 0.4 is still within the half width of 0.5.
        Collider<BoxCollider>("box", new Vector3(x, y, z), new Vector3(0, yaw, 0), scale);
        var hit = _h.World.Physics.Raycast(AlongZ);
        Assert.NotNull(hit);
        Assert.Equal(distance, hit.Value.Distance, 3);
        Assert.Equal(distance, hit.Value.Point.Z, 3);
    }

    [Theory]
    [InlineData(0, 5, 1, 4.5f)]
    [InlineData(0, 5, 4, 3f)]
    [InlineData(0.3f, 5, 1, 4.6f)]
    public void ASphereIsHitOnItsScaledSurface(float x, float z, float scale, float distance)
    {
        // The unscaled radius is 0.5, so scale 4 gives radius 2 and a hit at 3. With the ray 0.3
        // off centre, the surface lies sqrt(0.25 - 0.09) = 0.4 before the centre, at 4.6.
        Collider<SphereCollider>("ball", new Vector3(x, 0, z), scale: scale);
        Assert.Equal(distance, _h.World.Physics.Raycast(AlongZ)!.Value.Distance, 3);
    }

    [Theory]
    [InlineData("behind")]
    [InlineData("beside")]
    [InlineData("too far")]
    [InlineData("inactive")]
    [InlineData("disabled")]
    public void MissesAndCollidersOutOfPlayGiveNoHit(string how)
    {
        var position = how switch { "behind" => new Vector3(0, 0, -5), "beside" => new Vector3(2, 0, 5), _ => new Vector3(0, 0, 5) };
        var box = Collider<BoxCollider>("box", position);
        var ball = Collider<SphereCollider>("ball", position);
        if (how == "inactive") { box.SceneObject.SetActive(false); ball.SceneObject.SetActive(false); }
        if (how == "disabled") { box.Enabled = false; ball.Enabled = false; }
        // The nearest surface is at 4.5, so a limit of 4 ends the ray short of it. Both shapes are
        // in place, so a hit on either one fails the case.
        Assert.Null(_h.World.Physics.Raycast(AlongZ, how == "too far" ? 4f : float.PositiveInfinity));
    }

    [Fact]
    public void TheNearestColliderIsHitAndARayFromInsideHitsAtOnce()
    {
        // The far collider is created first, so returning the first one found would fail.
        var far = Collider<SphereCollider>("far", new Vector3(0, 0, 10));
        var near = Collider<BoxCollider>("near", new Vector3(0, 0, 3));
        Assert.Same(near, _h.World.Physics.Raycast(AlongZ)!.Value.Collider);
        near.SceneObject.SetActive(false);
        Assert.Same(far, _h.World.Physics.Raycast(AlongZ)!.Value.Collider);
        // This ray starts at the centre of the far sphere, and a start inside a collider counts as
        // a hit at distance 0.
        Assert.Equal(0, _h.World.Physics.Raycast(new Ray(new Vector3(0, 0, 10), Vector3.UnitZ))!.Value.Distance, 4);
    }

    [Fact]
    public void TheMainCamerasScreenCentreRayRunsAlongItsForwardAxis()
    {
        var cameraObject = _h.World.CreateObject("camera");
        cameraObject.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // This camera comes first and faces along +X, so picking it instead of the flagged one
        // would also give a wrong ray.
        cameraObject.AddComponent<Camera>();
        var main = _h.World.CreateObject("main").AddComponent<Camera>();
        main.isMain = true;
        main.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.Same(main, Camera.Main(_h.World));
        var ray = main.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f);
        Assert.Equal(new Vector3(0, 1, 0), ray.Origin);
        // The top edge of the view is half the field of view above the axis.
        var top = main.ScreenPointToRay(new Vector2(640, 0)).Direction;
        // Screen Y grows downwards, so pixel row 0 gives a ray pointing up. Its 30° above the axis
        // corresponds to a vertical field of view of 60°.
        Assert.Equal(30, MathF.Atan2(top.Y, top.Z) * 180 / MathF.PI, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWorldPointSeenOnScreenCastsARayBackThroughIt(bool lens)
    {
        var camera = _h.World.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(1, 2, -3);
        camera.Transform.LocalEulerAngles = new Vector3(20, 30, 5);
        // The unequal M11 and M22 and the off-centre M31 and M32 make this lens lopsided, so a ray
        // that ignored the custom projection would miss the point.
        if (lens) camera.customProjection = new Matrix4x4 { M11 = 1.8f, M22 = 2.9f, M31 = 0.05f, M32 = -0.02f, M33 = 1, M34 = 1 };
        var point = camera.Transform.TransformPoint(new Vector3(0.4f, -0.3f, 4));

        var screen = camera.WorldToScreenPoint(point)!.Value;
        var ray = camera.ScreenPointToRay(screen);

        // Finds the place on the ray closest to the point; the distance between the two is then
        // how far the ray misses it.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.PointAt(along), point) < 1e-3f);
        // A point behind the camera has no place on the screen, so the result is null rather than
        // a mirrored position.
        Assert.Null(camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(0, 0, -1))));
    }
}
