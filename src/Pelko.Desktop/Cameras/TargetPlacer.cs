using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Vision;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// Puts the scene's image targets where the tracker measured their pages: relative to the AR camera (the world's
/// main camera), or to where it stood when a fly camera took it over. A target whose width is not set takes the
/// database's; one set to another width is logged once, and the tracker goes on measuring with its own. Threads:
/// main thread only.
/// </summary>
internal sealed class TargetPlacer(World world)
{
    private readonly HashSet<string> _widthWarned = [];

    /// <param name="origin">Where the camera the poses are measured from stands, when that is no longer the main camera.</param>
    public void Place(TrackerResults results, List<ImageTarget> targets, TargetDatabase? database, (Vector3 Position, Quaternion Rotation)? origin)
    {
        var camera = Camera.Main(world)?.Transform;
        foreach (var target in targets)
        {
            if (database?.Find(target.targetName) is { } known)
            {
                if (target.widthMetres <= 0) target.widthMetres = (float)known.WidthMetres;
                else if (Math.Abs(target.widthMetres - known.WidthMetres) > 0.01 * known.WidthMetres && _widthWarned.Add(target.targetName))
                    world.Log.Error($"image target {target.targetName} is set to {target.widthMetres} m wide but the tracker's page is {known.WidthMetres} m wide; the tracker measures with {known.WidthMetres} m");
            }
            if (results.Find(target.targetName) is not { Pose: { } pose }) continue;
            var (position, rotation) = ArGeometry.PageInCamera(pose);
            var place = target.Transform;
            if (origin is { } from)
            {
                place.Position = from.Position + Vector3.Transform(position, from.Rotation);
                place.Rotation = Quaternion.Normalize(from.Rotation * rotation);
                continue;
            }
            place.Position = camera?.TransformPoint(position) ?? position;
            place.Rotation = camera is null ? rotation : Quaternion.Normalize(camera.Rotation * rotation);
        }
    }
}
