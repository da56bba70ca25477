using System.Diagnostics;
using Base;
using Pelko.Desktop.Audio;
using Pelko.Desktop.Logging;
using Pelko.Desktop.Platform;
using Pelko.Desktop.Rendering;
using Pelko.Desktop.Scripting;
using Pelko.Desktop.Video;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Input;
using Pelko.Engine.Scenes;
using Raylib_cs;

namespace Pelko.Desktop.Host;

/// <summary>
/// The window and its frame loop: read input (or the script's), run the frame up to drawing, play sound, draw
/// the 3D layer and the UI, let the script and end-of-frame routines read the drawn frame, then show it. The host
/// keeps the frame rate itself, waiting after the frame is shown, so each frame's work is timed apart from the wait.
/// </summary>
internal sealed class DesktopHost(HostOptions options, IReadOnlyList<IHostPart> parts)
{
    private const int DefaultFrameRate = 60;

    public int Run()
    {
        // First, before the workers and the renderer allocate: where malloc puts big blocks decides what stays resident.
        var heap = NativeHeap.Tune();
        var contentRoot = ContentLocator.Find();
        var content = new ContentStore(contentRoot) { LeavesUnreadableAssetsEmpty = true };
        content.Types.Add(typeof(DesktopHost).Assembly);
        content.Types.Add(typeof(Languages.LanguageData).Assembly);
        var clock = new StopwatchClock();
        var world = new World(clock, content);
        var logPath = Path.GetFullPath(options.LogFile ?? options.Folders.LogFile);
        using var sink = new LogFileSink(logPath, options.Verbose, Console.Error.WriteLine);
        world.Log.LineWritten += sink.Write;
        // Only a script reads the log back (its expect-log commands); a reading's lines go to the file and no further.
        world.Log.KeepsLines = options.Script is not null;
        world.Log.Info(heap);

        if (SceneChoice.Resolve(options.Scene ?? "0", world.Scenes, contentRoot, out var sceneProblem) is not { } firstScene)
        {
            Console.Error.WriteLine($"pelko: --scene: {sceneProblem}");
            return 2;
        }

        // Said now, not when the purchase button is touched: the reader typed it and can mend it.
        if (options.ShopUrl is { } shop && !XdgUrlOpener.IsWebAddress(shop, out _))
        {
            Console.Error.WriteLine($"pelko: --shop-url takes an http or https address, such as https://shop.example/pelko, not '{shop}'");
            return 2;
        }

        if (options.FrameStats is { } framesPath && OutputFile.Problem(framesPath) is { } framesProblem)
        {
            Console.Error.WriteLine($"pelko: --frame-stats: {framesProblem}");
            return 2;
        }

        ScriptRunner? script = null;
        if (options.Script is { } scriptPath)
        {
            if (Directory.Exists(scriptPath))
            {
                Console.Error.WriteLine($"pelko: the script {scriptPath} is a folder, not a file");
                return 2;
            }
            try
            {
                IScriptCommands[] commandSets = [new CoreScriptCommands(), .. parts.Select(p => p.ScriptCommands).OfType<IScriptCommands>()];
                script = new ScriptRunner(ScriptParser.Parse(File.ReadAllText(scriptPath)), commandSets, world.Log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"pelko: the script {scriptPath} cannot be used: {e.Message}");
                return 2;
            }
            if (script.Validate() is { } problem)
            {
                Console.Error.WriteLine($"pelko: {scriptPath}: {problem}");
                return 2;
            }
        }

        AudioRecorder? recorder = null;
        if (options.RecordAudio is { } recordPath
            && (OutputFile.Problem(recordPath) is { } recordProblem || (recorder = AudioRecorder.Open(recordPath, world.Log, out recordProblem)) is null))
        {
            Console.Error.WriteLine($"pelko: --record-audio: {recordProblem}");
            return 2;
        }

        if (NoWindow.Check() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            recorder?.Dispose();
            return NoWindow.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SoftwareRendererThreads.Limit();
        // Before the window: the renderer's threads are made with it and take the main thread's slice.
        if (!ShortTimeSlice.Ask()) world.Log.Info("the kernel keeps its default time slice for the frame's threads");
        RaylibLog.Install(world.Log);
        var renderer = Multisampling.ProbeRenderer();
        var smooth = !Multisampling.IsSoftware(renderer);
        // Flags add up in raylib: the probe's hidden window is undone once the window is open.
        Raylib.SetConfigFlags(smooth ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Pelko AR");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow.Refused(Environment.GetEnvironmentVariable("DISPLAY")));
            recorder?.Dispose();
            return NoWindow.ExitCode;
        }
        NoWindow.Release();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Once the window is open: the one line a quiet console shows besides errors, the version and where the log is.
        if (sink.HasFile) Console.WriteLine($"Pelko AR {AppVersion.Version}: log in {logPath}{(options.Verbose ? "" : " (--verbose shows it here)")}");
        if (!smooth) world.Log.Info($"software renderer ({renderer}): 3D edges drawn without multisampling");
        if (WindowIcon.Set(contentRoot) is { } iconProblem) world.Log.Error($"window icon not set: {iconProblem}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (options.DefaultSize && WindowDensity.Apply(options.Width, options.Height) is > 1 and var density)
            world.Log.Info($"high-density screen: the window opens {density:0.##} times larger");
        if (options.Fullscreen) WindowKeys.ToggleFullscreen();
        // Raylib's own pacing would wait inside EndDrawing, where the frame's drawing also happens.
        Raylib.SetTargetFPS(0);
        var frameStats = new FrameStatistics();
        var showFrameStats = false;
        var frameClock = Stopwatch.StartNew();

        var audio = new AudioOutput(world.Log, recorder);
        audio.Open();
        var atlas = new FontAtlas(Path.Combine(contentRoot, "fonts", "NanumGothicBold.ttf"), world.Log);
        // The app's own sentences are in the first atlas, so a dialog or prompt that opens does not make it again.
        foreach (var sentence in LanguageGetter.LanguageKorean.Concat(LanguageGetter.LanguageEnglish).Concat(LanguageGetter.LanguageSpanish))
            atlas.Require(sentence);
        var textures = new TextureCache(world.Log);
        world.Services.Add(textures);
        var meshes = new MeshCache(world.Log);
        var shaders = new ShaderCache(world.Log);
        var text = new TextDrawer(atlas);
        var worldText = new WorldTextCache(text);
        var video = new VideoOutput(world.Log, content);
        var uiRenderer = new UiRenderer(textures, text);
        // GPU and sound resources must go before the window and device close.
        IDisposable[] resources = [.. parts, video, uiRenderer, worldText, shaders, meshes, textures, atlas, audio];
        var sceneRenderer = new SceneRenderer(textures, meshes, worldText, new MaterialPass(shaders, textures, world.Log));
        world.FrameCapture = new ScreenCapture();
        AppServices.Register(world, options, contentRoot);
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();

        foreach (var part in parts) part.Start(world);
        // Each scene's drawing is readied as it loads, so a page shown for the first time does not stall its frame.
        var warmUp = new SceneWarmUp(textures, meshes, shaders, atlas);
        world.Scenes.SceneLoaded += _ => warmUp.Warm(world);
        try
        {
            world.Scenes.LoadNow(firstScene);
        }
        catch (SceneDataException e)
        {
            world.Log.Error(e.Message);
            Close(resources);
            return 1;
        }

        var exitCode = 0;
        clock.Start();
        while (!Raylib.WindowShouldClose())
        {
            var frameStart = frameClock.Elapsed.TotalSeconds;
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();

            if (script is null) RaylibInput.Read(world.Input);
            else
            {
                script.BeforeFrame(world);
                if (script.ExitCode is { } code)
                {
                    exitCode = code;
                    if (script.Failure is { } failure) Console.Error.WriteLine($"pelko: {failure}");
                    break;
                }
            }

            if (WindowKeys.Apply(world.Input)) break;
            foreach (var part in parts) part.BeforeFrame(world);
            world.BeginFrame();
            audio.Sync(world);
            video.Sync(world);
            worldText.Prepare(world.Active<Engine.UI.TextLabel>());
            foreach (var part in parts) part.RenderOffscreen(world);
            textures.BetweenFrames(TimeSpan.FromMilliseconds(3));

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            sceneRenderer.Draw(world);
            uiRenderer.Draw(world);
            foreach (var part in parts) part.DrawOverlay(world);
            if (world.Input.WasKeyPressed(Key.F3)) showFrameStats = !showFrameStats;
            if (showFrameStats) DrawFrameStats(frameStats.Recent);
            script?.AfterDraw(world);
            world.EndFrame();
            Raylib.EndDrawing();
            foreach (var part in parts) part.FrameShown(world);

            var work = frameClock.Elapsed.TotalSeconds - frameStart;
            frameStats.Add(work * 1000);
            var wanted = world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameRate;
            if (1.0 / wanted > work) Raylib.WaitTime(1.0 / wanted - work);
        }

        Close(resources);
        world.Log.Info(frameStats.Run.ToString());
        if (options.FrameStats is { } statsPath)
        {
            try
            {
                frameStats.WriteReport(statsPath, world.Scenes.ActiveScene);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Checked before the window, so only something that changed meanwhile gets here: the run still failed.
                Console.Error.WriteLine($"pelko: --frame-stats: cannot write {statsPath}: {e.Message}");
                if (exitCode == 0) exitCode = 1;
            }
        }
        return exitCode;
    }

    /// <summary>The recent frames' work time, bottom left, over a dark band so it reads over any scene.</summary>
    private static void DrawFrameStats(FrameStatistics.Summary recent)
    {
        var text = recent.ToString();
        var y = Raylib.GetScreenHeight() - 34;
        Raylib.DrawRectangle(8, y - 6, Raylib.MeasureText(text, 20) + 16, 32, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(text, 16, y, 20, Raylib_cs.Color.White);
    }

    private static void Close(IDisposable[] resources)
    {
        foreach (var resource in resources) resource.Dispose();
        Raylib.CloseWindow();
    }
}
