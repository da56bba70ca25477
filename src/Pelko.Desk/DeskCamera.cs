using System.Numerics;

namespace Pelko.Desk;

/// <summary>
/// The phone-like camera over the virtual desk. Desk coordinates: metres, origin at the middle of the open book's
/// fold, X to the right, Y up from the desk, Z away from the reader (up the pages). The camera never looks higher
/// than <see cref="MinPitchDegrees"/> below the horizon, so every pixel of its view sees the desk.
/// </summary>
public sealed class DeskCamera
{
    public const float MinPitchDegrees = 26f;
    public const float MinHeight = 0.03f;
    public const float MaxDistance = 3f;

    public DeskCamera() => LookAtPoint(Vector3.Zero, 0.42f, 35f);

    public Vector3 Position { get; private set; }

    /// <summary>Turn about the desk's up axis, degrees; 0 faces up the pages.</summary>
    public float YawDegrees { get; private set; }

    /// <summary>How far the camera looks down, degrees (90: straight down).</summary>
    public float PitchDegrees { get; private set; }

    public Vector3 Forward
    {
        get
        {
            var (yaw, pitch) = (Rad(YawDegrees), Rad(PitchDegrees));
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
    }

    public Vector3 Right
    {
        get
        {
            var yaw = Rad(YawDegrees);
            return new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        }
    }

    public Vector3 Up
    {
        get
        {
            var (yaw, pitch) = (Rad(YawDegrees), Rad(PitchDegrees));
            return new Vector3(MathF.Sin(yaw) * MathF.Sin(pitch), MathF.Cos(pitch), MathF.Cos(yaw) * MathF.Sin(pitch));
        }
    }

    /// <summary>
    /// Looks at a desk point from <paramref name="distance"/> metres, tilted <paramref name="tiltDegrees"/> from
    /// straight down toward the reader, the top of the view up the pages.
    /// </summary>
    public void LookAtPoint(Vector3 target, float distance, float tiltDegrees)
    {
        YawDegrees = 0;
        PitchDegrees = Math.Clamp(90f - tiltDegrees, MinPitchDegrees, 90f);
        Position = target - Forward * Math.Clamp(distance, 0.05f, MaxDistance);
        Clamp();
    }

    /// <summary>Turns the camera where it stands (a right-drag), degrees.</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        YawDegrees = (YawDegrees + yawDegrees) % 360f;
        PitchDegrees = Math.Clamp(PitchDegrees + pitchDegrees, MinPitchDegrees, 90f);
    }

    /// <summary>Moves along the view (positive: nearer to what it looks at), metres.</summary>
    public void Dolly(float metres)
    {
        Position += Forward * metres;
        Clamp();
    }

    /// <summary>Slides over the desk: right and away from the reader in the camera's heading, metres.</summary>
    public void Slide(float right, float ahead)
    {
        var yaw = Rad(YawDegrees);
        Position += Right * right + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * ahead;
        Clamp();
    }

    /// <summary>A camera standing where this one stands now, for drawing its view while this one moves on.</summary>
    public DeskCamera Copy() => (DeskCamera)MemberwiseClone();

    /// <summary>Points the camera at bare desk, well away from the book.</summary>
    public void LookAway()
    {
        YawDegrees = 180;
        PitchDegrees = 60;
        Position = new Vector3(0, 0.3f, -0.25f);
    }

    private void Clamp()
    {
        Position = new Vector3(
            Math.Clamp(Position.X, -MaxDistance, MaxDistance),
            Math.Clamp(Position.Y, MinHeight, MaxDistance),
            Math.Clamp(Position.Z, -MaxDistance, MaxDistance));
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;
}
