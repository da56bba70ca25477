/*
 * Runs the generated AR scene and checks the sign video's activity, parent, scale and clip as
 * pages are found and sign buttons touched. Every test builds and disposes its own scene through
 * Scene, which puts the wanted clips in the data folder first; Found then reports a page, and
 * TouchSignButton stands for the reader's finger. Video and Player look the object up anew at each
 * call, because it moves between pages and may be inactive. Clip and Area serve the one test that
 * measures how much of the window the signer covers.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Engine.Rendering;
using Pelko.Engine.Video;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Startup;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The sign-language video of the generated AR scene: where it stands, how large, what plays, and the sign buttons.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class SignVideoTests
{
    /// <summary>
    /// With no size stored the scale is 0.25 + 1.6136 = 1.8636, the same as a stored 0.25 would
    /// give by the sum the theory below expects.
    /// </summary>
    private const float DefaultSize = 0.25f + 3.227229f * 0.5f;

    /// <summary>
    /// The clips are copied before the warnings are passed, so they are in place by the time a test
    /// finds a page. A name without a file in the repository's bucket makes File.Copy throw, which
    /// fails the test at its setup.
    /// </summary>
    private static ArScene Scene(LanguageCode language = LanguageCode.Sign, float? signSize = null, params string[] videos)
    {
        var scene = new ArScene(language, signSize: signSize);
        foreach (var name in videos)
            File.Copy(Path.Combine(RepositoryContent.Folder, "bucket", name + ".mp4"), Path.Combine(scene.Folders.DataFolder, name + ".mp4"));
        return scene.PastWarnings();
    }

    /// <summary>The video object, wherever the book controller has moved it.</summary>
    private static SceneObject Video(ArScene scene) =>
        scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<VideoController>(includeInactive: true)).Single().SceneObject;

    /// <summary>
    /// Relies on Video's Single, so it throws when the scene holds no video object or more than
    /// one.
    /// </summary>
    private static VideoPlayer Player(ArScene scene) => Video(scene).GetComponent<VideoPlayer>()!;

    /// <summary>
    /// Calls the button's handler directly, without casting a ray, then steps one frame before the
    /// caller looks at the result. Spreads are lettered from a: spread 4 gives 'a' + 3 = 'd', hence
    /// /Scene 4/Target d-1/d-1/Sign button, on the left page.
    /// </summary>
    private static void TouchSignButton(ArScene scene, int spread)
    {
        var button = scene.Find($"/Scene {spread}/Target {(char)('a' + spread - 1)}-1/{(char)('a' + spread - 1)}-1/Sign button");
        button.GetComponent<SignButtonHandler>()!.onTouchBegan(Vector2.Zero, button.Transform.Position, -1);
        scene.Host.Step(0.02f);
    }

    /// <summary>
    /// The expected scale is the stored size held to 0 to 1, plus 1.6136: a stored -5 gives 1.6136
    /// just as 0 does, and 100 gives 2.6136 just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(null, DefaultSize)]
    [InlineData(0f, 3.227229f * 0.5f)]
    [InlineData(1f, 1 + 3.227229f * 0.5f)]
    [InlineData(-5f, 3.227229f * 0.5f)]
    [InlineData(100f, 1 + 3.227229f * 0.5f)]
    public void A_sign_reader_sees_the_scene_video_beside_the_left_page_at_the_stored_size(float? signSize, float expected)
    {
        using var scene = Scene(signSize: signSize, videos: "3");
        scene.Found("c-1");

        var video = Video(scene);
        Assert.True(video.ActiveInHierarchy);
        Assert.Equal(scene.Find("/Scene 3/Target c-1/Video anchor").Transform, video.Transform.Parent);
        Assert.Equal(expected, video.Transform.LocalScale.X, 3);
        Assert.True(Player(scene).IsPlaying);
        Assert.Equal(Path.Combine(scene.Folders.DataFolder, "3.mp4"), Player(scene).Url);
    }

    [Fact]
    public void At_the_default_size_the_signer_covers_a_sixth_of_the_window_and_one_touch_no_less_when_the_page_fills_the_view()
    {
        // A spread without the knife game's prompt over the view, which leaves the signer less room.
        using var scene = Scene(videos: "4");
        scene.Found("d-1");
        scene.World.Screen.Width = 1280;
        scene.World.Screen.Height = 720;
        var page = scene.Find("/Scene 4/Target d-1").Transform;
        var camera = scene.Find("/AR Camera").GetComponent<Camera>()!;
        // Squarely above the page, as near as lets the page's height (0.148 m by 1760/1240) fill the view.
        var pageHeight = 0.148f * 1760 / 1240;
        // Half the page's height over the tangent of half the field of view; degrees times π/360
        // is that half angle in radians. At 60°, for example, 0.105 / tan 30° puts the camera
        // about 0.18 m above the page.
        var distance = pageHeight / 2 / MathF.Tan(camera.fieldOfView * MathF.PI / 360);
        camera.Transform.Position = page.Position + page.Up * distance;
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * page.Rotation;
        // The signer is placed for the view each frame.
        scene.Run(0.1f);

        // The reader's size as seen fits the room the view leaves, so it is kept; the next step reaches the room.
        float Covered()
        {
            // The corners of the unit square go round its edge in order, as both Clip and Area
            // need; a diagonal order would make the outline cross itself. Parts outside the window
            // are cut off first, so the share counts only pixels that can be seen.
            var surface = Video(scene).Transform.Find("Screen")!;
            var corners = new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) }
                .Select(c => camera.WorldToScreenPoint(surface.TransformPoint(new Vector3(c.Item1, c.Item2, 0)))!.Value).ToList();
            return Area(Clip(corners, 1280, 720)) / (1280 * 720);
        }
        var atDefault = Covered();
        // A sixth of 1280 x 720 is 153,600 pixels.
        Assert.True(atDefault >= 1 / 6f, $"the signer covers {atDefault:P1} of the window");
        TouchSignButton(scene, 4);
        scene.Run(0.1f);
        var larger = Covered();
        // Where the room already limits the signer, the larger step may cover just as much, so
        // equality passes; the slack of 0.0001 is about 92 pixels, for rounding.
        Assert.True(larger >= atDefault - 1e-4f, $"one touch larger, the signer covers {larger:P1} of the window, {atDefault:P1} before");
    }

    [Fact]
    public void Sign_buttons_open_small_enlarge_step_by_step_and_close_past_the_largest()
    {
        using var scene = Scene(LanguageCode.Korean, videos: ["4", "5"]);
        scene.Found("d-1");
        Assert.False(Video(scene).ActiveInHierarchy);

        // A null entry records a touch that left the video hidden. The sixth touch closes it and
        // the seventh opens it again at the smallest size, which shows that the steps start over.
        var sizes = new List<float?>();
        for (var i = 0; i < 7; i++)
        {
            TouchSignButton(scene, 4);
            sizes.Add(Video(scene).ActiveInHierarchy ? Video(scene).Transform.LocalScale.X : null);
        }
        Assert.Equal([0.5f, 1f, 1.5f, 2f, 2.5f, null, 0.5f], sizes);
        Assert.EndsWith("4.mp4", Player(scene).Url);

        // The video is still open at 0.5 here, so the touch on another spread's button enlarges it
        // to 1 and leaves clip 4 in the player, although clip 5 is in the folder.
        scene.Found("e-1");
        TouchSignButton(scene, 5);
        Assert.EndsWith("4.mp4", Player(scene).Url);
        Assert.Equal(1f, Video(scene).Transform.LocalScale.X);
    }

    [Fact]
    public void The_closing_spread_hides_the_signer_and_the_next_narrated_one_shows_it_again()
    {
        using var scene = Scene(videos: ["9", "2"]);
        scene.Found("i-1");
        Assert.True(Video(scene).ActiveInHierarchy);
        scene.Found("j-1");
        // ActiveSelf shows that the video object itself is switched off, not merely hidden by an
        // inactive parent.
        Assert.False(Video(scene).ActiveSelf);
        // A right page is found this time, so the video must also move to that page's own anchor.
        scene.Found("b-2");
        Assert.True(Video(scene).ActiveInHierarchy);
        Assert.Equal(scene.Find("/Scene 2/Target b-2/Video anchor").Transform, Video(scene).Transform.Parent);
        Assert.EndsWith("2.mp4", Player(scene).Url);
    }

    [Fact]
    public void The_ninth_video_is_followed_by_the_closing_one_and_that_by_nothing()
    {
        using var scene = Scene(videos: ["9", "a"]);
        scene.Found("i-1");
        Assert.EndsWith("9.mp4", Player(scene).Url);
        // Reports the clip's end by hand instead of playing it through; the next clip must be set
        // within this call, as no frame is stepped before the check.
        Player(scene).NotifyEnded();
        Assert.EndsWith("a.mp4", Player(scene).Url);
        Assert.True(Player(scene).IsPlaying);
        Player(scene).NotifyEnded();
        Assert.False(Player(scene).IsPlaying);
    }

    [Fact]
    public void A_missing_video_hides_the_signer_with_one_line_and_the_reading_goes_on()
    {
        using var scene = Scene();
        var said = scene.Mark();
        scene.Found("c-1");

        Assert.False(Video(scene).ActiveInHierarchy);
        Assert.Single(said(), l => l.Contains("3.mp4") && l.Contains("missing"));
        // Assert.All passes on an empty list, so the NotEmpty check after it is what proves that
        // the narration plays.
        Assert.All(scene.VoiceClips(), c => Assert.StartsWith("3_", c));
        Assert.NotEmpty(scene.VoiceClips());
    }

    /// <summary>
    /// A damaged video (a web page stored in its place, say) would stay for good, as the sign-video run passes over a
    /// present file: it is set aside, so touching the whale fetches it anew. One the machine cannot play stays.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_the_player_cannot_play_hides_the_signer_and_a_damaged_one_is_set_aside(bool damaged)
    {
        using var scene = Scene(videos: "3");
        var video = Path.Combine(scene.Folders.DataFolder, "3.mp4");
        var captions = scene.Find("/Captions").GetComponent<Captions>()!;
        scene.Found("c-1");

        Player(scene).NotifyFailed("moov atom not found", damaged);
        scene.Host.Step(0.02f);

        // The signer is hidden in both cases; only a damaged file is renamed to 3.mp4.bad and
        // announced in a caption.
        Assert.False(Video(scene).ActiveInHierarchy);
        Assert.Equal(!damaged, File.Exists(video));
        Assert.Equal(damaged, File.Exists(video + ".bad"));
        if (damaged)
        {
            Assert.Contains($"sign video {video} set aside as 3.mp4.bad: touching the whale again downloads it anew", scene.LogLines);
            Assert.Equal(StartMessages.Get(StartMessage.SignVideoSetAside, LanguageCode.Sign), captions.Shown);
        }
        else Assert.Null(captions.Shown);
    }

    /// <summary>The part of a convex polygon inside the screen rectangle.</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, float width, float height)
    {
        // Cuts the polygon by one window edge at a time, each pass working on the last one's
        // result. The cut point is found by linear interpolation: from X = -20 to X = 80 the left
        // edge is met at -20 / -100 = 0.2 of the way, where X is 0.
        foreach (var (inside, cut) in new (Func<Vector2, bool>, Func<Vector2, Vector2, Vector2>)[]
        {
            (p => p.X >= 0, (a, b) => Vector2.Lerp(a, b, a.X / (a.X - b.X))),
            (p => p.X <= width, (a, b) => Vector2.Lerp(a, b, (a.X - width) / (a.X - b.X))),
            (p => p.Y >= 0, (a, b) => Vector2.Lerp(a, b, a.Y / (a.Y - b.Y))),
            (p => p.Y <= height, (a, b) => Vector2.Lerp(a, b, (a.Y - height) / (a.Y - b.Y))),
        })
        {
            var result = new List<Vector2>();
            for (var i = 0; i < polygon.Count; i++)
            {
                Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Count];
                if (inside(a)) result.Add(a);
                // The cut is computed only when the two ends lie on different sides, so their
                // coordinates differ and the division is never by zero.
                if (inside(a) != inside(b)) result.Add(cut(a, b));
            }
            polygon = result;
        }
        // A polygon wholly outside comes back empty, which Area measures as 0.
        return polygon;
    }

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners are summed and halved. Corners
    /// (0,0), (4,0), (4,3), (0,3) give 24 / 2 = 12, and the absolute value makes the direction
    /// round the outline irrelevant.
    /// </summary>
    private static float Area(List<Vector2> p) =>
        MathF.Abs(Enumerable.Range(0, p.Count).Sum(i => p[i].X * p[(i + 1) % p.Count].Y - p[(i + 1) % p.Count].X * p[i].Y)) / 2;
}
