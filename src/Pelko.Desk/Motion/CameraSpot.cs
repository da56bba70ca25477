using System.Globalization;

namespace Pelko.Desk.Motion;

/// <summary>
/// Where a jumping camera looks: at a page's centre (null: bare desk, away from the book) from a distance along the
/// page's normal, tilted toward the reader, and shifted across the desk (metres, right and up the page) from the
/// page's centre.
/// </summary>
public sealed record CameraSpot(string? Page, float Distance = 0.4f, float Tilt = 0, float Right = 0, float Ahead = 0)
{
    /// <summary>Aims the camera at the spot on the open spread.</summary>
    public void Aim(DeskRenderer desk, DeskCamera camera)
    {
        if (Page is null || desk.PagePlacement(Page) is not { } place)
        {
            camera.LookAway();
            return;
        }
        camera.LookAtPoint(place.Centre + new System.Numerics.Vector3(Right, 0, Ahead), Distance, Tilt);
    }

    public override string ToString() => Page is null
        ? "bare desk"
        : string.Create(CultureInfo.InvariantCulture, $"{Page} from {Distance:0.##} m{(Tilt > 0 ? $", tilted {Tilt:0}°" : "")}{(Right != 0 || Ahead != 0 ? $", {Right * 100:+0;-0} cm across, {Ahead * 100:+0;-0} cm up" : "")}");
}
