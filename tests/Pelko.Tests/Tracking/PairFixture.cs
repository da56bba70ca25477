/*
 * Writes a complete content folder as JSON text, loads it and gives tests short ways to reach its
 * objects by name. The constructor must write templates, sound, scene and build list before
 * LoadNow reads them, and it runs one frame before a test begins. Tests then drive tracking
 * through Status and read the outcome through Pages, Controller and LogSince. Dispose removes the
 * folder.
 */
using System.Text;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.InputAudio;
using Pelko.Tracking;

namespace Pelko.Tests.Tracking;

/// <summary>
/// A small page-pair scene from a temporary content folder, through the real scene loader: the "BookController" with
/// its controller and audio channels, the four panels, and spreads a and b with a handler per page (an image target,
/// its handler and the feed), pair links, page numbers 1 and 2 and a scene record each. Templates Pages/PA_1, PA_2,
/// PB_1 and PB_2 have an NPController root and a touchable voice; <paramref name="missing"/> templates are left out.
/// </summary>
internal sealed class PairFixture : IDisposable
{
    /// <summary>
    /// A name of its own for each fixture keeps tests from reading each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pelko-pair-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes bare template names such as "PB_2". A name that matches none of the four is ignored
    /// without an error.
    /// </summary>
    public PairFixture(params string[] missing)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates", "Pages"));
        Directory.CreateDirectory(Path.Combine(_root, "audio"));
        InputAudio.AudioFiles.WriteWav(Path.Combine(_root, "audio", "voice.wav"), 1.5f);
        File.WriteAllText(Path.Combine(_root, "templates", "Ripple.json"), """{ "name": "Ripple" }""");
        // Letter and side combine to PA_1, PA_2, PB_1 and PB_2.
        foreach (var letter in "AB")
            foreach (var side in "12")
            {
                var name = $"P{letter}_{side}";
                // No file is written, so the failure comes from the real loader when the page is
                // wanted.
                if (missing.Contains(name)) continue;
                // PA_1 is the adapted form: a marker object, narration triggers in three languages and two text panels.
                var adapted = name == "PA_1";
                // Starts with a comma because it is placed after isLeftPage in the same JSON
                // object; the empty text for the other pages keeps that object valid.
                var fields = adapted
                    ? """, "japanese": "Japanese", "_languageCodesToDisable": ["English", "Spanish"], "panelsEngAndEsp": ["Panel en", "Panel es"], "audioPlayers": ["Speaker ko", "Speaker en", "Speaker es"]"""
                    : "";
                // Likewise starts with a comma, following the voice in the list of children. The
                // marker starts inactive and the panels active, so a test can see both being
                // switched.
                var extra = adapted
                    ? """
                      , { "name": "Japanese", "active": false }, { "name": "Panel en" }, { "name": "Panel es" },
                      { "name": "Speaker ko", "components": [ { "type": "ScriptAudioPlayer", "fields": { "languageCode": "Korean" } } ] },
                      { "name": "Speaker en", "components": [ { "type": "ScriptAudioPlayer", "fields": { "languageCode": "English" } } ] },
                      { "name": "Speaker es", "components": [ { "type": "ScriptAudioPlayer", "fields": { "languageCode": "Spanish" } } ] }
                      """
                    : "";
                // With two dollar signs, single braces are plain JSON and only double braces
                // insert values. Side 1 is the left page.
                File.WriteAllText(Path.Combine(_root, "templates", "Pages", name + ".json"), $$"""
                    { "name": "{{name}}", "components": [ { "type": "NPController", "fields": { "isLeftPage": {{(side == '1' ? "true" : "false")}}{{fields}} } } ],
                      "children": [ { "name": "Voice {{name}}",
                        "components": [ { "type": "BoxCollider" }, { "type": "VoicePlayer", "fields": { "audioVoice": "audio/voice.wav" } } ] }{{extra}} ] }
                    """);
            }
        // Left open on purpose: the text ends after a comma inside the object list, and the
        // targets are added below.
        var scene = new StringBuilder("""
            { "objects": [
              { "name": "BookController", "components": [
                { "type": "AudioPlayer" },
                { "type": "AudioHandler", "fields": { "audioEffect": "/Effects", "bgmPlayer": "/Music" } },
                { "type": "NBController", "fields": { "touchEffectPrefab": "Ripple", "warning1": "/Warning1", "warning2": "/Warning2",
                  "searching": "/Searching", "tracking": "/Tracking", "infoPanel": "/Info", "ah": "." } } ] },
              { "name": "Effects", "components": [ { "type": "AudioPlayer" } ] },
              { "name": "Music", "components": [ { "type": "AudioPlayer" } ] },
              { "name": "Warning1" }, { "name": "Warning2", "active": false }, { "name": "Searching", "active": false },
              { "name": "Tracking", "active": false }, { "name": "Info", "active": false },
              { "name": "Scene a", "components": [ { "type": "OldSceneController", "fields": { "sceneNumber": 1 } } ] },
              { "name": "Scene b", "components": [ { "type": "OldSceneController", "fields": { "sceneNumber": 2 } } ] },
            """);
        var pages = new List<string>();
        // The number belongs to the spread, so a-1 and a-2 both have page number 1, and both pages
        // of b have 2.
        foreach (var (letter, number) in new[] { ('a', 1), ('b', 2) })
            foreach (var (side, facing) in new[] { (1, 2), (2, 1) })
                pages.Add($$"""
                    { "name": "Target {{letter}}-{{side}}", "components": [
                      { "type": "ImageTarget", "fields": { "targetName": "{{letter}}-{{side}}" } },
                      { "type": "PelkoTEH", "fields": { "nbController": "/BookController", "pageNumber": {{number}},
                        "pairTarget": "/Target {{letter}}-{{facing}}", "oldSceneController": "/Scene {{letter}}" } },
                      { "type": "TrackerStatusFeed" } ] }
                    """);
        // Join puts commas only between targets, so none is left before the closing bracket, which
        // JSON would refuse.
        scene.Append(string.Join(",\n", pages)).Append("] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "Pair.json"), scene.ToString());
        File.WriteAllText(Path.Combine(_root, "scenes", "build.json"), """{ "scenes": ["Pair"] }""");

        var content = new ContentStore(_root);
        // The scene and templates give types by short name, such as "NBController", so the
        // assembly is registered before anything is loaded.
        content.Types.Add(typeof(NBController).Assembly);
        Headless = new Headless(content);
        Headless.World.Scenes.LoadNow("Pair");
        // World reads Headless, so this can only come after Headless is set and the scene is
        // loaded.
        Controller = World.FindActive("BookController")!.GetComponent<NBController>()!;
        Headless.Step();
    }

    public Headless Headless { get; }

    public World World => Headless.World;

    public NBController Controller { get; }

    /// <summary>
    /// Takes spread and side, as in "b-2". A name that is not found ends in a null reference here.
    /// </summary>
    public ImageTarget Target(string page) => World.FindActive("Target " + page)!.GetComponent<ImageTarget>()!;

    public PelkoTEH Handler(string page) => World.FindActive("Target " + page)!.GetComponent<PelkoTEH>()!;

    /// <summary>
    /// Takes the spread's letter alone, since both pages share one record.
    /// </summary>
    public OldSceneController Record(char spread) => World.FindActive("Scene " + spread)!.GetComponent<OldSceneController>()!;

    public AudioHandler Audio => World.FindActive("BookController")!.GetComponent<AudioHandler>()!;

    /// <summary>The page templates loaded under a handler now: name and whether shown.</summary>
    public List<(string Name, bool Shown)> Pages(string page) =>
        [.. Handler(page).Transform.Children.Where(c => !c.SceneObject.IsDestroyPending).Select(c => (c.SceneObject.Name, c.SceneObject.ActiveSelf))];

    /// <summary>
    /// Sets the status and runs one frame, so each call also moves the clock. The detail stays
    /// Normal, which leaves the status as the only change.
    /// </summary>
    public void Status(string page, TrackingStatus status)
    {
        Target(page).SetStatus(status, StatusDetail.Normal);
        Headless.Step();
    }

    /// <summary>
    /// Takes a line count noted earlier and returns the text of the lines written after it.
    /// </summary>
    public List<string> LogSince(int line) => [.. World.Log.Lines.Skip(line).Select(l => l.Text)];

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing a test that has passed;
        // other kinds of exception still come through.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
