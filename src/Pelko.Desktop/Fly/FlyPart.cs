using System.Numerics;
using Pelko.Desktop.Cameras;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Rendering;
using Pelko.Engine.UI;
using Pelko.Scenery;
using Raylib_cs;
using ECamera = Pelko.Engine.Rendering.Camera;

namespace Pelko.Desktop.Fly;

/// <summary>
/// Puts a <see cref="FlyCamera"/> on the current scene's main camera to inspect the scene: from the start with
/// <c>--fly</c>, and on or off with <see cref="ToggleKey"/>. It follows scene loads. While it flies, the AR camera
/// part stops showing the camera feed and steering the virtual desk with the keys and mouse the fly camera uses,
/// and pages are placed from where the AR camera stood, so the tracker's poses do not drag the scene after the
/// camera. Leaving puts the camera back there.
/// </summary>
internal sealed class FlyPart(ArCameraPart ar, bool flyFromStart) : IHostPart
{
    public const Key ToggleKey = Key.F4;

    private bool _wanted = flyFromStart;
    private FlyCamera? _fly;
    private (Vector3 Position, Quaternion Rotation) _origin;
    private bool _cursorLocked;

    public IScriptCommands? ScriptCommands => new FlyScriptCommands();

    public void Start(World world) { }

    public void BeforeFrame(World world)
    {
        var camera = ECamera.Main(world);
        if (world.Input.WasKeyPressed(ToggleKey))
        {
            _wanted = !_wanted;
            if (_wanted && camera is null) world.Log.Info("fly camera: this scene has no camera; it takes off in the next scene that has one");
        }
        var flying = _fly.Alive() is { IsActiveAndEnabled: true } fly && camera is not null && ReferenceEquals(fly.SceneObject, camera.SceneObject);
        if (_wanted && !flying && camera is not null) TakeOff(world, camera);
        else if (!_wanted && _fly.Alive() is not null) Land(world);
        // A scene load took the fly camera with its scene: the AR camera is nobody's but the tracker's again.
        if (_fly.Alive() is null && ar.FlightOrigin is not null) ar.FlightOrigin = null;
        if (world.Input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = world.Input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
    }

    public void RenderOffscreen(World world) { }

    public void DrawOverlay(World world)
    {
        if (_fly.Alive() is null) return;
        var text = $"flying: W/A/S/D, Q/E, R/F, mouse, wheel, Shift faster; {ToggleKey} lands";
        Raylib.DrawRectangle(8, world.Screen.Height - 36, Raylib.MeasureText(text, 20) + 16, 28, new Color(0, 0, 0, 170));
        Raylib.DrawText(text, 16, world.Screen.Height - 32, 20, Color.White);
    }

    private void TakeOff(World world, ECamera camera)
    {
        if (_fly.Alive() is { } old) world.Destroy(old);
        var t = camera.Transform;
        _origin = (t.Position, t.Rotation);
        ar.FlightOrigin = _origin;
        camera.backgroundTexture = null;
        camera.customProjection = null;
        _fly = camera.SceneObject.AddComponent<FlyCamera>();
        // The scene's own scale sets the speeds (a book scene is a few tenths of a metre across), keeping the
        // fly camera's proportions between slow, fast and zoom.
        var reach = Reach(world, t.Position);
        _fly.movementSpeed = reach * 0.5f;
        _fly.fastMovementSpeed = reach * 5f;
        _fly.zoomSensitivity = reach;
        _fly.fastZoomSensitivity = reach * 5f;
        world.Log.Info(FormattableString.Invariant($"fly camera: flying {camera.SceneObject.Path} at {_fly.movementSpeed:0.###} units a second; {ToggleKey} lands"));
    }

    private void Land(World world)
    {
        var fly = _fly!;
        fly.Enabled = false;
        world.Destroy(fly);
        _fly = null;
        fly.Transform.Position = _origin.Position;
        fly.Transform.Rotation = _origin.Rotation;
        ar.FlightOrigin = null;
        world.Log.Info("fly camera: landed");
    }

    /// <summary>How far the scene's visible things lie from the camera, by the median; 1 when nothing shows.</summary>
    private static float Reach(World world, Vector3 eye)
    {
        var distances = world.Active<MeshRenderer>().Select(r => r.Transform.Position)
            .Concat(world.Active<SpriteRenderer>().Select(r => r.Transform.Position))
            .Concat(world.Active<TextLabel>().Where(l => l.SceneObject.GetComponentInParent<Canvas>() is null).Select(l => l.Transform.Position))
            .Select(p => Vector3.Distance(p, eye)).Where(d => d > 1e-4f).Order().ToList();
        return distances.Count == 0 ? 1f : distances[distances.Count / 2];
    }

    public void Dispose()
    {
        if (_cursorLocked) Raylib.EnableCursor();
    }
}
