/*
 * Checks that the AR camera's projection puts things where the camera picture shows them. The
 * first test goes the whole way, from a rendered desk picture through the tracker's pose to page
 * corners in pixels. The second needs no tracker: it sends single pixels out along their rays and
 * back through the projection of a cropped picture. Both finish in ToPixel, so that the result can
 * be compared with pixels from the desk or the feed.
 */
using System.Numerics;
using Pelko.Desktop.Cameras;
using Pelko.Engine.Tracking;
using Pelko.Vision;

namespace Pelko.Desktop.Tests.Cameras;

public sealed class ArGeometryTests
{
    /// <summary>
    /// The pose the tracker applies puts the page's corners (local X across, Z up the page) exactly where the desk
    /// printed them, seen through the AR camera's projection, wherever the AR camera stands in the scene.
    /// </summary>
    [Theory]
    [InlineData("b-1", 0.4f, 0f, 0f, false)]
    [InlineData("b-2", 0.35f, 35f, 0f, false)]
    [InlineData("b-1", 0.45f, 20f, 25f, true)]
    public void AppliedPosePutsThePageCornersWhereTheDeskPrintedThem(string page, float distance, float tilt, float turn, bool movedArCamera)
    {
        using var rig = new DeskRig();
        // Moved before the first step, so the tracker has to place the page relative to this
        // camera; a pose that ignored where it stands would fail the third case.
        if (movedArCamera)
        {
            rig.ArCamera.Transform.Position = new Vector3(0.3f, 1.2f, -0.5f);
            rig.ArCamera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f);
        }
        rig.LookAt(page, distance, tilt);
        rig.Camera.Turn(turn, 0);
        rig.Steps(5);
        var target = rig.Target(page);
        Assert.Equal(TrackingStatus.Tracked, target.Status);

        var place = rig.Desk.PagePlacement(page)!.Value;
        var (w, h) = ((float)place.Width / 2, (float)place.Height / 2);
        var intrinsics = rig.Desk.Intrinsics;
        // The crop is the whole picture, so the projected corners come out in the same pixels as
        // those from Desk.Project.
        var full = (0, 0, intrinsics.Width, intrinsics.Height);
        var projection = ArGeometry.Projection(intrinsics, full, 0.01f, 20f);
        Matrix4x4.Invert(rig.ArCamera.Transform.WorldMatrix, out var toCamera);
        foreach (var (x, z) in new[] { (-w, h), (w, h), (w, -h), (-w, -h) })
        {
            var printed = rig.Desk.Project(rig.Camera, place.Centre + new Vector3(x, 0, z))!.Value;
            var inCamera = Vector3.Transform(target.Transform.TransformPoint(new Vector3(x, 0, z)), toCamera);
            var shown = ToPixel(Vector4.Transform(new Vector4(inCamera, 1), projection), intrinsics.Width, intrinsics.Height);
            Assert.True(Vector2.Distance(printed, shown) < 3f, $"corner ({x}, {z}) of {page}: printed at {printed}, shown at {shown}");
        }
        // Y of the page's own frame points out of the paper, toward the camera that sees it.
        var normal = Vector3.TransformNormal(Vector3.UnitY, target.Transform.WorldMatrix);
        Assert.True(Vector3.Dot(normal, rig.ArCamera.Transform.Position - target.Transform.Position) > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(640, 480)]
    [InlineData(720, 1280)]
    [InlineData(1000, 751)]
    public void TheCroppedFeedAndTheProjectionAgreeOnEveryScreenShape(int screenWidth, int screenHeight)
    {
        // Unequal focal lengths and a centre 2 and 4 pixels off the middle make a projection that
        // assumes square pixels or a centred lens miss by more than the 0.05 allowed below.
        var k = new CameraIntrinsics(640, 480, 530, 525, 322, 236);
        var crop = ArGeometry.CoverCrop(640, 480, screenWidth, screenHeight);
        // The crop must fit in the picture and fill it along at least one side: a 1280 by 720
        // screen takes 640 by 360 of it, an 800 by 800 screen 480 by 480.
        Assert.True(crop.Width <= 640 && crop.Height <= 480 && (crop.Width == 640 || crop.Height == 480));
        Assert.Equal(screenWidth / (double)screenHeight, crop.Width / (double)crop.Height, 0.01);
        var projection = ArGeometry.Projection(k, crop, 0.05f, 50f);
        foreach (var pixel in new[] { new Vector2(crop.X + 5, crop.Y + 9), new Vector2(320, 240), new Vector2(crop.X + crop.Width - 3, crop.Y + crop.Height - 7) })
        {
            // A point 0.8 m in front of the lens on that pixel's ray, in our camera frame (y up).
            var depth = 0.8f;
            // Pixel rows grow downward and the camera's Y grows upward, hence the minus. Pixel
            // (320, 240) gives x = (320 - 322) / 530 * 0.8, about -0.003, and y = -(240 - 236) /
            // 525 * 0.8, about -0.006.
            var point = new Vector3((float)((pixel.X - k.Cx) / k.Fx) * depth, -(float)((pixel.Y - k.Cy) / k.Fy) * depth, depth);
            var shown = ToPixel(Vector4.Transform(new Vector4(point, 1), projection), screenWidth, screenHeight);
            var expected = ArGeometry.ToScreen(pixel, crop, screenWidth, screenHeight);
            Assert.True(Vector2.Distance(expected, shown) < 0.05f, $"pixel {pixel} drawn at {shown}, the feed shows it at {expected}");
        }
    }

    private static Vector2 ToPixel(Vector4 clip, int width, int height)
    {
        // Dividing by W gives -1 to 1 on both axes, with Y up; the flip puts Y = 1 on row 0. The
        // middle, (0, 0), lands on (640, 360) of a 1280 by 720 screen.
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1) / 2 * width, (1 - ndc.Y) / 2 * height);
    }
}
