/*
 * Drives the photo button's template in a headless world with fakes for the frame capture, the
 * gallery and the clock. TakeScreenshot only requests a photo: the capture happens in
 * World.EndFrame, after which the flash shows and the image goes to the gallery saver. The tests
 * therefore call BeginFrame and EndFrame themselves around the tap, then use Step to let the flash
 * and notices run out. The fake gallery keeps each save with its callback, so a test decides when
 * and how a save ends.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Languages;
using Pelko.Platform;
using Pelko.Reading;
using Pelko.Testing;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

/// <summary>The photo button's template, headless: capture at the end of the frame, the flash, the gallery hand-over and its outcome.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class PhotoCaptureTests : IDisposable
{
    /// <summary>
    /// Read in the field initializer, which runs before the constructor body switches to Spanish,
    /// so Dispose can put back the real earlier value.
    /// </summary>
    private readonly LanguageCode _languageBefore = LanguageData.CurrentLanguageCode;
    private readonly Headless _host;
    private readonly FakeFrameCapture _frames = new(16, 9);
    private readonly FakeGallerySaver _gallery = new();
    /// <summary>
    /// Half past nine in the evening, so the expected file name shows 09 and not 21.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTime(2026, 12, 24, 21, 30, 5));
    private readonly PhotoCapture _photo;
    private readonly SceneObject _flash;
    private readonly SceneObject _notice;
    private readonly SceneObject _saved;

    public PhotoCaptureTests()
    {
        // Set before the template is instantiated, as the notices are expected in Spanish.
        LanguageData.CurrentLanguageCode = LanguageCode.Spanish;
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(PhotoCapture).Assembly);
        _host = new Headless(content);
        // The fakes are registered before the template is instantiated, so PhotoCapture finds them
        // whenever it first looks.
        World.FrameCapture = _frames;
        World.Services.Add<IGallerySaver>(_gallery);
        World.Services.Add<TimeProvider>(_clock);
        var root = World.Instantiate(World.Content.LoadTemplate("UI/PhotoCapture"));
        _photo = root.GetComponent<PhotoCapture>()!;
        _flash = root.Transform.Find("Flash")!.SceneObject;
        _notice = root.Transform.Find("PhotoNotSaved")!.SceneObject;
        _saved = root.Transform.Find("PhotoSaved")!.SceneObject;
        _host.Step();
    }

    private World World => _host.World;

    public void Dispose() => LanguageData.CurrentLanguageCode = _languageBefore;

    [Fact]
    public void The_frame_is_captured_at_its_end_without_the_flash_then_the_flash_shows_for_a_second_and_a_half()
    {
        // Starts as true, so the later Assert.False also fails if the capture callback never ran.
        var flashAtCapture = true;
        _frames.AtCapture = () => flashAtCapture = _flash.ActiveSelf;

        World.BeginFrame();
        _photo.TakeScreenshot();
        // The tap alone must capture nothing; the picture is taken only when the frame ends.
        Assert.Equal(0, _frames.Captures);
        World.EndFrame();

        Assert.Equal(1, _frames.Captures);
        Assert.False(flashAtCapture);
        Assert.True(_flash.ActiveSelf);
        var save = Assert.Single(_gallery.Saves);
        Assert.Equal(("Pelko", "2026-12-24 09:30:05.png", 16, 9), (save.Album, save.FileName, save.Image.Width, save.Image.Height));
        Assert.True(World.Log.Contains("Permission result: Granted"));
        Assert.False(_photo.IsTaking);

        // 1.4 and 0.1 seconds add up to the flash's full 1.5: still visible after the first step,
        // gone after the second.
        _host.Step(1.4f);
        Assert.True(_flash.ActiveSelf);
        _host.Step(0.1f);
        Assert.False(_flash.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_before_the_frame_ends_is_ignored_and_one_during_the_flash_takes_a_new_photo_without_it()
    {
        World.BeginFrame();
        _photo.TakeScreenshot();
        // The first request is still waiting for the end of the frame, so this one is dropped and
        // a single capture results.
        _photo.TakeScreenshot();
        World.EndFrame();
        Assert.Equal(1, _frames.Captures);

        // The first flash has a second left here, so the new photo has to hide it before
        // capturing, which the callback checks.
        _host.Step(0.5f);
        Assert.True(_flash.ActiveSelf);
        var flashAtCapture = true;
        _frames.AtCapture = () => flashAtCapture = _flash.ActiveSelf;
        World.BeginFrame();
        _photo.TakeScreenshot();
        World.EndFrame();
        Assert.Equal(2, _frames.Captures);
        Assert.False(flashAtCapture);
        // Two photos in one second get one name; the gallery keeps both.
        Assert.Equal(_gallery.Saves[0].FileName, _gallery.Saves[1].FileName);

        // The second flash lasts its full time: the first one's end does not cut it short.
        _host.Step(1.4f);
        // Counted from the first photo this is 1.9 seconds, past that flash's end at 1.5, but only
        // 1.4 into the second flash, which ends at 2.0.
        Assert.True(_flash.ActiveSelf);
        _host.Step(0.1f);
        Assert.False(_flash.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Media save result: True /pictures/Pelko/a.png", false)]
    [InlineData(false, "Media save result: False /pictures/Pelko/a.png", true)]
    public void The_outcome_is_logged_and_a_notice_says_for_a_few_seconds_where_the_photo_went_or_that_it_failed(bool success, string line, bool notice)
    {
        World.BeginFrame();
        _photo.TakeScreenshot();
        World.EndFrame();

        // Plays the gallery's answer by hand; until this call the save has no outcome.
        _gallery.Saves[0].OnSaved(success, "/pictures/Pelko/a.png");

        Assert.True(World.Log.Contains(line));
        Assert.Equal(notice, _notice.ActiveSelf);
        Assert.Equal(!notice, _saved.ActiveSelf);
        // The success text names the folder, so the file name a.png is cut from the reported path;
        // the failure text gives no path.
        if (notice) Assert.Equal("No se pudo guardar la foto.", _notice.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.text);
        else Assert.Equal("Foto guardada en /pictures/Pelko", _saved.Transform.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.text);
        _host.Step(PhotoCapture.NoticeSeconds);
        Assert.False(_notice.ActiveSelf);
        Assert.False(_saved.ActiveSelf);
    }

    [Fact]
    public void A_refused_gallery_still_frees_the_button()
    {
        // A refusal must still end the photo. If it left the component busy, the second tap would
        // be ignored and the capture count would stay at 1.
        _gallery.Permission = GalleryPermission.Denied;
        World.BeginFrame();
        _photo.TakeScreenshot();
        World.EndFrame();
        Assert.True(World.Log.Contains("Permission result: Denied"));

        World.BeginFrame();
        _photo.TakeScreenshot();
        World.EndFrame();
        Assert.Equal(2, _frames.Captures);
    }

    [Fact]
    public void A_photo_cut_short_by_hiding_the_button_does_not_block_the_next()
    {
        World.BeginFrame();
        _photo.TakeScreenshot();
        // Hidden between the tap and the end of the frame, the pending photo is dropped without a
        // capture, and IsTaking must be cleared or the button would stay blocked once shown again.
        _photo.SceneObject.SetActive(false);
        World.EndFrame();
        Assert.Equal(0, _frames.Captures);
        Assert.False(_photo.IsTaking);

        _photo.SceneObject.SetActive(true);
        World.BeginFrame();
        _photo.TakeScreenshot();
        World.EndFrame();
        Assert.Equal(1, _frames.Captures);
    }

    [Fact]
    public void Without_a_gallery_the_reader_is_told_and_nothing_breaks()
    {
        // A second world that shares the loaded content but registers no IGallerySaver, which the
        // constructor's world always has.
        var bare = new Headless(World.Content);
        bare.World.FrameCapture = _frames;
        bare.World.Services.Add<TimeProvider>(_clock);
        var photo = bare.World.Instantiate(World.Content.LoadTemplate("UI/PhotoCapture")).GetComponent<PhotoCapture>()!;
        bare.Step();

        bare.World.BeginFrame();
        photo.TakeScreenshot();
        bare.World.EndFrame();

        Assert.Single(bare.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));
        // Only an error line, the visible notice and a cleared IsTaking are expected; no exception
        // may escape EndFrame.
        Assert.True(photo.saveFailedNotice!.ActiveSelf);
        Assert.False(photo.IsTaking);
    }
}
