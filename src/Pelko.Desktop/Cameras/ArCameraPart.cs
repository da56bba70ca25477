using System.Numerics;
using OpenCvSharp;
using Pelko.Desk;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Rendering;
using Pelko.Engine.Tracking;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Tracking;
using Pelko.Vision;
using Pelko.Vision.Cameras;
using Pelko.Vision.Publishing;
using Raylib_cs;

namespace Pelko.Desktop.Cameras;

/// <summary>
/// The camera and the tracker in the window. The tracker is registered as <see cref="IArTracker"/> in the world's
/// services, and its page database is built once, in the background from start-up. Only while the scene has image
/// targets does the camera film and the tracker run: each frame the virtual desk's view is drawn on a worker (and
/// filmed the frame after, as a camera's picture arrives a moment after it is taken), or the webcam or video file is
/// read on a capture thread; each picture goes to the tracker, and the AR camera (the main camera) shows the newest
/// behind the scene with the lens's projection. When such a scene ends the camera is let go and the tracker
/// stops. A webcam or file that cannot open or stops delivering is logged with its cause and the virtual desk stands
/// in for it, with a notice to the reader. F3 overlays what the tracker sees.
/// </summary>
internal sealed class ArCameraPart(CameraChoice choice) : IHostPart
{
    public const int DeskWidth = 640;
    public const int DeskHeight = 480;
    public const double DeskFieldOfViewDegrees = 60;

    /// <summary>How long the reader sees the notice that the virtual desk stands in for the camera.</summary>
    public const double NoticeSeconds = 8;

    /// <summary>Pictures kept so the AR view can show the one the newest pose was found in.</summary>
    private const int KeptImages = 12;

    private readonly LinkedList<CameraImage> _recent = new();
    private readonly object _captureGate = new();
    private readonly Engine.Assets.Texture _background = new() { Name = "camera feed" };
    private readonly PictureBuffers _pictures = new(2 * KeptImages);
    private readonly List<ImageTarget> _targets = [];
    private IReadOnlyList<TargetFolderEntry> _entries = [];
    private World? _world;
    private ICameraSource? _source;
    private Thread? _capture;
    private volatile bool _stopping;
    private CameraImage? _captured;
    private CameraImage? _shown;
    private (int X, int Y, int Width, int Height) _crop;
    private byte[]? _cropped;
    private DeskView? _deskView;
    private byte[]? _deskPicture;
    private Task<(byte[] Rgba, TimeSpan Taken, DeskView? View)>? _drawing;
    private bool _overlay;
    private (Vector3 Position, Quaternion Rotation)? _flightOrigin;
    private bool _filming;
    private SceneObject? _notice;
    private double _noticeUntil;

    public VisionArTracker? Tracker { get; private set; }

    /// <summary>The virtual desk; null for a webcam or video file (until the desk stands in for it).</summary>
    public DeskRenderer? Desk { get; private set; }

    public DeskCamera DeskCamera { get; } = new();

    /// <summary>
    /// Where the AR camera stood when a fly camera took it over; null while it shows the camera's view. While set,
    /// the main camera draws the scene without the feed, the desk's keys and mouse that the fly camera uses are off,
    /// and the tracker places pages from this spot.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation)? FlightOrigin
    {
        get => _flightOrigin;
        set
        {
            _flightOrigin = value;
            if (Tracker is not null) Tracker.PoseOrigin = value;
        }
    }
    /// <summary>Whether the virtual desk stands in for a webcam or video file that failed.</summary>
    public bool FellBack { get; private set; }

    /// <summary>Whether the camera films: the scene has image targets.</summary>
    public bool Filming => _filming;

    public IScriptCommands? ScriptCommands => new CameraScriptCommands(this);

    public void Start(World world)
    {
        _world = world;
        var pages = Path.Combine(world.Content.Root, "print", "pages");
        var errors = new StringWriter();
        try
        {
            _entries = TargetFolder.Read(pages, errors);
        }
        catch (DirectoryNotFoundException e)
        {
            world.Log.Error($"tracker: {e.Message}");
        }
        LogLines(world, errors);

        if (choice.Kind == CameraKind.Desk) OpenDesk(world);
        var tracker = new VisionArTracker(world, Desk?.Intrinsics ?? DeskIntrinsics(), new ArCameraDevice(Focus));
        Tracker = tracker;
        world.Services.Add<IArTracker>(tracker);
        // Building the page database takes a moment; the window opens meanwhile, and the database serves every
        // scene with image targets from then on.
        // Kept in the cache folder, so the next start with the same pages reads the features instead of taking them.
        var cache = world.Services.Get<IAppFolders>() is { } folders ? Path.Combine(folders.CacheFolder, "tracker") : null;
        Task.Run(() =>
        {
            var loadErrors = new StringWriter();
            var database = TargetFolder.Load(pages, loadErrors, cacheFolder: cache);
            return (database, loadErrors);
        }).ContinueWith(t => world.MainThread.Post(() =>
        {
            if (t.IsFaulted)
            {
                world.Log.Error($"tracker: the pages in {pages} could not be loaded: {t.Exception!.GetBaseException().Message}");
                return;
            }
            LogLines(world, t.Result.loadErrors);
            if (t.Result.database.CacheReport is { } cached) world.Log.Info($"tracker: {cached}");
            if (Tracker is null)
            {
                t.Result.database.Dispose();
                return;
            }
            Tracker.Attach(t.Result.database);
        }), TaskScheduler.Default);
    }

    public void BeforeFrame(World world)
    {
        var input = world.Input;
        if (input.WasKeyPressed(Key.F3)) _overlay = !_overlay;
        if (_notice is not null && world.Time.SinceStart >= _noticeUntil)
        {
            world.Destroy(_notice);
            _notice = null;
        }
        if (Tracker is null) return;
        // The camera films only for a scene that looks for pages.
        _targets.Clear();
        foreach (var root in world.Roots) _targets.AddRange(root.GetComponentsInChildren<ImageTarget>(includeInactive: true));
        var looking = _targets.Count > 0;
        if (looking != _filming)
        {
            _filming = looking;
            if (looking) StartFilming(world);
            else StopFilming();
        }
        Tracker.SceneHasTargets = looking;
        if (Desk is null) return;
        Steer(world, input);
        if (!looking) return;
        FilmDesk(Desk, Tracker, TimeSpan.FromSeconds(world.Time.SinceStart));
    }

    /// <summary>
    /// The desk's view is drawn on a worker while the frame goes on, and filmed the frame after, as a camera's
    /// picture arrives a moment after it is taken; while it is still being drawn no new picture comes. A still view
    /// films the picture it drew before again, at once.
    /// </summary>
    private void FilmDesk(DeskRenderer desk, VisionArTracker tracker, TimeSpan now)
    {
        var filmed = false;
        if (_drawing is { IsCompleted: true } drawn)
        {
            _drawing = null;
            var (rgba, taken, view) = drawn.GetAwaiter().GetResult();
            (_deskView, _deskPicture) = (view, rgba);
            Film(tracker, rgba, taken);
            filmed = true;
        }
        if (_drawing is not null) return;
        var next = desk.StillView(DeskCamera, now);
        if (next is not null && next == _deskView && _deskPicture is { } kept)
        {
            if (!filmed) Film(tracker, kept, now);
            return;
        }
        var draw = desk.Capture(DeskCamera, now);
        var buffer = _pictures.Next(DeskWidth * DeskHeight * 4);
        _drawing = Task.Run(() =>
        {
            using var picture = draw();
            FramePixels.ToRgba(picture, buffer);
            return (buffer, now, next);
        });
    }

    private void Film(VisionArTracker tracker, byte[] rgba, TimeSpan timestamp)
    {
        Keep(new CameraImage(rgba, DeskWidth, DeskHeight, timestamp, Desk!.Intrinsics));
        tracker.Submit(new Frame(rgba, DeskWidth, DeskHeight, DeskWidth * 4, FramePixelFormat.Rgba32, timestamp));
    }

    public void RenderOffscreen(World world)
    {
        if (_source is not null)
        {
            CameraImage? captured;
            lock (_captureGate) (captured, _captured) = (_captured, null);
            if (captured is not null) Keep(captured);
        }
        var camera = _filming ? Camera.Main(world) : null;
        if (camera is null || _recent.Count == 0 || _flightOrigin is not null) return;

        // Show the picture the newest pose was found in, so the scene sits on the page it was measured on.
        var applied = Tracker?.Applied?.Timestamp;
        var image = _recent.LastOrDefault(i => i.Timestamp == applied) ?? _recent.Last!.Value;
        var crop = ArGeometry.CoverCrop(image.Width, image.Height, world.Screen.Width, world.Screen.Height);
        // Pictures of a still desk share their pixels, which are on the GPU already.
        if (!ReferenceEquals(image.Rgba, _shown?.Rgba) || crop != _crop)
        {
            _shown = image;
            _crop = crop;
            var pixels = image.Rgba;
            if (crop != (0, 0, image.Width, image.Height))
            {
                // The texture holds on to the buffer it is given, so the crop goes into one kept for it alone.
                if (_cropped?.Length != crop.Width * crop.Height * 4) _cropped = new byte[crop.Width * crop.Height * 4];
                FramePixels.Crop(image.Rgba, image.Width, crop, _cropped);
                pixels = _cropped;
            }
            _background.SetPixels(crop.Width, crop.Height, pixels);
        }
        camera.backgroundTexture = _background;
        camera.customProjection = ArGeometry.Projection(image.Intrinsics, crop, camera.nearClip, camera.farClip);
    }

    public void DrawOverlay(World world)
    {
        if (!_overlay || Tracker is null) return;
        var results = Tracker.Applied;
        var (w, h) = (world.Screen.Width, world.Screen.Height);
        var lines = new List<string>
        {
            $"camera: {(Desk is not null ? $"virtual desk, spread {Desk.Spread}, {Desk.Conditions}" : _source?.Description ?? "none")}",
            Tracker.Tracker is { } t
                ? $"tracker: {(t.IsRunning ? "running" : "stopped")}, {t.ProcessedFrames} frames, {t.DroppedFrames} dropped"
                : "tracker: loading pages",
        };
        if (results is not null)
            lines.Add($"tracking {results.TrackingMilliseconds:0.0} ms, detection {(results.DetectionRan ? $"{results.DetectionMilliseconds:0.0} ms" : "skipped")}");
        foreach (var target in _targets.Where(t => t.Status != TrackingStatus.NoPose))
            lines.Add($"{target.targetName}: {target.Status} ({target.StatusDetail})");
        // The panel and the labels keep clear of the scene's buttons, so F3 never hides the way back.
        var taken = UILayout.Collect(world).Where(e => e.Object.GetComponent<Button>() is not null).Select(e => e.Rect).ToList();
        var panel = OverlayLayout.PanelPlace(new Vector2(lines.Max(l => Raylib.MeasureText(l, 20)) + 16, lines.Count * 24 + 12), w, h, taken);
        Raylib.DrawRectangle((int)panel.X, (int)panel.Y, (int)panel.Width, (int)panel.Height, new Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], (int)panel.X + 8, (int)panel.Y + 6 + i * 24, 20, Color.White);
        taken.Add(panel);
        if (_shown is null || results is null) return;
        foreach (var target in results.Targets)
        {
            if (target.Corners.Count != 4) continue;
            var status = VisionTerms.Status(target.Status);
            var colour = OverlayColour(status);
            var corners = target.Corners.Select(c => ArGeometry.ToScreen(c, _crop, w, h)).ToArray();
            for (var i = 0; i < 4; i++) Raylib.DrawLineEx(corners[i], corners[(i + 1) % 4], 3, colour);
            Raylib.DrawCircleV(corners[0], 6, colour);
            // The whole label where the page has room for it, else its name alone.
            string[] label = [$"{target.Target.Name} {status}", $"{VisionTerms.Detail(target.Status, target.Detail)}", $"{target.Inliers} inliers, {target.Pose?.Distance ?? 0:0.000} m"];
            foreach (var text in new[] { label, label[..1] })
            {
                var size = new Vector2(text.Max(l => Raylib.MeasureText(l, 18)) + 12, text.Length * 22 + 8);
                if (OverlayLayout.LabelPlace(corners, size, taken) is not { } place) continue;
                Raylib.DrawRectangle((int)place.X, (int)place.Y, (int)place.Width, (int)place.Height, new Color(0, 0, 0, 170));
                for (var i = 0; i < text.Length; i++) Raylib.DrawText(text[i], (int)place.X + 6, (int)place.Y + 4 + i * 22, 18, colour);
                taken.Add(place);
                break;
            }
        }
    }

    /// <summary>Turns the virtual desk's book to a spread (clamped to the book's spreads).</summary>
    public void TurnTo(int spread)
    {
        if (Desk is null || Desk.SpreadCount == 0 || _world is null) return;
        var clamped = Math.Clamp(spread, 1, Desk.SpreadCount);
        if (clamped == Desk.Spread) return;
        Desk.TurnTo(clamped, TimeSpan.FromSeconds(_world.Time.SinceStart));
        _world?.Log.Info($"virtual desk: spread {clamped}");
    }

    public static IEnumerable<ImageTarget> SceneTargets(World world) =>
        world.Roots.SelectMany(r => r.GetComponentsInChildren<ImageTarget>(includeInactive: true));

    private static CameraIntrinsics DeskIntrinsics() => CameraIntrinsics.FromHorizontalFieldOfView(DeskWidth, DeskHeight, DeskFieldOfViewDegrees);

    private void OpenDesk(World world)
    {
        Desk = new DeskRenderer(_entries.Select(e => (e.Name, e.ImagePath, e.WidthMetres)), DeskIntrinsics());
        world.Log.Info($"camera: virtual desk {DeskWidth}x{DeskHeight}, {Desk.SpreadCount} spreads");
    }

    /// <summary>Everything on the virtual desk is always sharp: it takes the automatic modes and a fixed focus.</summary>
    private bool Focus(ArFocusMode mode)
    {
        if (Desk is not null) return mode is ArFocusMode.ContinuousAuto or ArFocusMode.SingleAuto or ArFocusMode.Fixed;
        lock (_captureGate) return _source?.SetFocusMode(VisionTerms.Focus(mode)) ?? false;
    }

    /// <summary>Opens the webcam or video file for a scene with image targets; the virtual desk needs nothing.</summary>
    private void StartFilming(World world)
    {
        if (Desk is not null) return;
        ICameraSource source;
        try
        {
            source = choice.Kind == CameraKind.Webcam ? new WebcamSource(choice.WebcamIndex) : new VideoFileSource(choice.FilePath!);
        }
        catch (Exception e) when (e is IOException or ArgumentException or OpenCVException)
        {
            FallBack(world, $"cannot be used: {e.Message.TrimEnd('.')}");
            return;
        }
        world.Log.Info($"camera: {source.Description}");
        lock (_captureGate) _source = source;
        Tracker!.Intrinsics = source.Intrinsics;
        _stopping = false;
        _capture = new Thread(Capture) { IsBackground = true, Name = "Pelko camera capture" };
        _capture.Start();
    }

    /// <summary>Lets the camera go when the scene no longer looks for pages; the pictures it took are dropped.</summary>
    private void StopFilming()
    {
        _stopping = true;
        _capture?.Join(TimeSpan.FromSeconds(2));
        _capture = null;
        lock (_captureGate)
        {
            _source?.Dispose();
            _source = null;
            _captured = null;
        }
        // A desk picture being drawn is let finish before the desk can go.
        try { _drawing?.Wait(); }
        catch (AggregateException) { }
        _drawing = null;
        _recent.Clear();
        _shown = null;
        _deskPicture = null;
    }

    /// <summary>
    /// Main thread: the webcam or file failed, so the virtual desk stands in for it from now on. The log names the
    /// cause; the reader sees a notice in their language for a few seconds.
    /// </summary>
    private void FallBack(World world, string cause)
    {
        if (FellBack) return;
        FellBack = true;
        world.Log.Error($"camera: {choice} {cause}; the virtual desk stands in for it");
        StopFilming();
        OpenDesk(world);
        if (Tracker is not null) Tracker.Intrinsics = Desk!.Intrinsics;
        ShowNotice(world);
    }

    private void ShowNotice(World world)
    {
        var notice = world.CreateObject("Camera notice");
        notice.AddComponent<Canvas>().sortOrder = 100;
        var panel = world.CreateObject("Panel", notice.Transform);
        var place = panel.AddComponent<UIRect>();
        // Above the caption bar at the bottom: the top edge holds the scene's tracking tip, which would show through.
        (place.anchorMin, place.anchorMax, place.pivot) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        (place.position, place.size) = (new Vector2(0, -150), new Vector2(760, 120));
        var back = panel.AddComponent<UIImage>();
        (back.color, back.raycastTarget) = (new Engine.Assets.Color(0.1f, 0.08f, 0.06f, 0.85f), false);
        var text = world.CreateObject("Text", panel.Transform).AddComponent<TextLabel>();
        (text.text, text.fontSize, text.color) = (TrackerTexts.CameraUnavailable(LanguageData.CurrentLanguageCode), 30, Engine.Assets.Color.White);
        _notice = notice;
        _noticeUntil = world.Time.SinceStart + NoticeSeconds;
    }

    /// <summary>The reader's hands on the virtual desk's camera and its spread.</summary>
    private void Steer(World world, InputState input)
    {
        var dt = Math.Clamp(world.Time.DeltaTime, 0, 0.1f);
        // A fly camera uses the mouse, W/A/S/D and the page keys; the spread digits and conditions stay.
        if (_flightOrigin is null) SteerCamera(input, dt);
        Key[] digits = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six, Key.Seven, Key.Eight, Key.Nine, Key.Zero];
        for (var i = 0; i < digits.Length; i++)
            if (input.WasKeyPressed(digits[i])) TurnTo(i + 1);
        var c = Desk!.Conditions;
        var changed = c;
        if (input.WasKeyPressed(Key.N)) changed = changed with { NoiseSigma = DeskConditions.Next(DeskConditions.NoiseSteps, c.NoiseSigma) };
        if (input.WasKeyPressed(Key.B)) changed = changed with { BlurSigma = DeskConditions.Next(DeskConditions.BlurSteps, c.BlurSigma) };
        if (input.WasKeyPressed(Key.L)) changed = changed with { Light = DeskConditions.Next(DeskConditions.LightSteps, c.Light) };
        if (changed != c)
        {
            Desk.Conditions = changed;
            world.Log.Info($"virtual desk: {changed}");
        }
    }

    private void SteerCamera(InputState input, float dt)
    {
        if (input.RightMouseHeld && input.MouseDelta != Vector2.Zero) DeskCamera.Turn(input.MouseDelta.X * 0.2f, input.MouseDelta.Y * 0.2f);
        if (input.Wheel != 0) DeskCamera.Dolly(input.Wheel * 0.02f);
        var slide = new Vector2((input.IsKeyDown(Key.D) ? 1 : 0) - (input.IsKeyDown(Key.A) ? 1 : 0), (input.IsKeyDown(Key.W) ? 1 : 0) - (input.IsKeyDown(Key.S) ? 1 : 0));
        if (slide != Vector2.Zero) DeskCamera.Slide(slide.X * 0.25f * dt, slide.Y * 0.25f * dt);
        if (input.WasKeyPressed(Key.PageDown)) TurnTo(Desk!.Spread + 1);
        if (input.WasKeyPressed(Key.PageUp)) TurnTo(Desk!.Spread - 1);
    }

    private void Keep(CameraImage image)
    {
        _recent.AddLast(image);
        while (_recent.Count > KeptImages) _recent.RemoveFirst();
    }

    /// <summary>
    /// Capture thread: reads the source as fast as it delivers, hands each frame to the tracker (a video file loops by
    /// itself). A source that fails or stops delivering hands over to the virtual desk.
    /// </summary>
    private void Capture()
    {
        while (!_stopping)
        {
            Frame? frame;
            CameraIntrinsics intrinsics;
            try
            {
                lock (_captureGate)
                {
                    if (_source is null) return;
                    frame = _source.ReadFrame();
                    intrinsics = _source.Intrinsics;
                }
            }
            catch (Exception e) when (e is IOException or OpenCVException or InvalidOperationException)
            {
                Fail($"failed: {e.Message.TrimEnd('.')}");
                return;
            }
            if (frame is null)
            {
                Fail("delivers no more pictures");
                return;
            }
            if (Tracker is { } tracker)
            {
                if (tracker.Intrinsics != intrinsics) _world!.MainThread.Post(() => tracker.Intrinsics = intrinsics);
                tracker.Submit(frame);
            }
            var image = new CameraImage(FramePixels.ToRgba(frame, _pictures), frame.Width, frame.Height, frame.Timestamp, intrinsics);
            lock (_captureGate) _captured = image;
            // A video file reads faster than it plays; keep to its frame rate.
            if (_source is VideoFileSource file) Thread.Sleep(TimeSpan.FromSeconds(1 / file.FramesPerSecond));
        }
    }

    /// <summary>Capture thread: hands the failure to the main thread, unless the camera is being let go anyway.</summary>
    private void Fail(string cause)
    {
        if (_stopping) return;
        var world = _world!;
        world.MainThread.Post(() => FallBack(world, cause));
    }

    private static Color OverlayColour(TrackingStatus status) => status switch
    {
        TrackingStatus.Tracked => new Color(60, 230, 90, 255),
        TrackingStatus.Detected => new Color(80, 200, 255, 255),
        TrackingStatus.Limited => new Color(255, 220, 60, 255),
        TrackingStatus.ExtendedTracked => new Color(255, 140, 40, 255),
        _ => new Color(255, 80, 80, 255),
    };

    private static void LogLines(World world, StringWriter errors)
    {
        foreach (var line in errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            world.Log.Error($"tracker: {line}");
    }

    public void Dispose()
    {
        StopFilming();
        Tracker?.Dispose();
        Tracker = null;
        Desk?.Dispose();
    }
}
