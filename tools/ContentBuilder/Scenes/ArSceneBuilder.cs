/*
 * Turns the story's spreads into one scene JSON and a separate touch-effect template. Run handles
 * the paper pictures first, then calls Spread for each spread number from 1 and lists the results
 * among the fixed root objects. Spread lets a Diorama fill its page lists, tracks and name tables,
 * adds the touch, narration, sign and caustics parts to those lists, and only then wraps them in a
 * scene object, which JoinAtFold edits last. Objects refer to each other by name paths, from the
 * root with a leading slash or otherwise relative, so a renamed object needs its path strings
 * changed too.
 */
using System.Text.Json.Nodes;
using Pelko.Book;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// Writes the AR scene (scenes/ARScene.json) from the story and the spreads' layer data: the book controller with the
/// audio channels, the progress store, the touch dispatcher, and per spread a scene with its light, its timeline and
/// its two page targets, each page a pop-up diorama; what stands beside the pages (<see cref="BesideThePage"/>); the
/// guidance screens. The same sources always give the same file.
/// </summary>
internal sealed class ArSceneBuilder(BuildContext context)
{
    /// <summary>
    /// Maps a narration language code to the scene field that takes its clip paths; Spread loops
    /// over it, so a language added here also needs clips in the story.
    /// </summary>
    private static readonly Dictionary<string, string> SpeechFields = new() { ["ko"] = "speechKorean", ["en"] = "speechEnglish", ["es"] = "speechSpanish" };

    /// <summary>The light each scene's pieces take: warm by day, blue by night and under the sea.</summary>
    internal static readonly string[] LightColours =
        ["#FFF4E0", "#C8CCE0", "#D8D4D0", "#FFF0D8", "#B8D8F0", "#F0C8B8", "#B8C4F0", "#FFE8C8", "#FFF8E8", "#FFFFFF"];

    public void Run()
    {
        var paper = new PaperPictures(context);
        // The upper bound is exclusive, hence the + 1. The call returns only when all spreads are
        // done, so Write must tolerate running for several spreads at once.
        Parallel.For(1, Story.SpreadCount + 1, paper.Write);
        // ToList builds the scenes here, one after another; building one also writes its cut
        // sprite pictures to the output folder.
        var scenes = Enumerable.Range(1, Story.SpreadCount).Select(Spread).ToList();
        JsonObject[] roots =
        [
            Obj("AR Camera", [Comp("Camera", new JsonObject { ["isMain"] = true, ["nearClip"] = 0.01f, ["farClip"] = 20, ["backgroundColor"] = "#202428" })]),
            Obj("2D Camera", [Comp("Camera", new JsonObject { ["depth"] = 1, ["clearBackground"] = false, ["layers"] = Strings(["2D"]) })]),
            BookControllerObject(),
            Obj("DataController", [Comp("DataController")]),
            Obj("TouchHandler", [Comp("TouchHandler")]),
            .. scenes,
            BesideThePage.SignVideo(),
            BesideThePage.LanguagePanel(),
            GuidanceUi.Canvas(),
            BesideThePage.Captions(),
            BesideThePage.PhotoButton(),
        ];
        Write(context.OutPath("scenes", "ARScene.json"), new JsonObject { ["objects"] = new JsonArray([.. roots]) });
        Write(context.OutPath("templates", "AR", "TouchEffect.json"), TouchEffect());
        context.Log("ar scene");
    }

    /// <summary>
    /// The slash paths name other root objects, while "Effects" and "Music" name this object's own
    /// two children.
    /// </summary>
    private static JsonObject BookControllerObject()
    {
        // The null fills index 0, so that the music of spread k sits at index k.
        var bgms = new JsonArray { null };
        for (int k = 1; k <= Story.SpreadCount; k++) bgms.Add(ContentLayout.Music(k));
        return Obj("BookController",
        [
            Comp("BookController", new JsonObject
            {
                ["_videoController"] = "/SignVideo",
                ["warning1"] = "/Canvas/Warning1",
                ["warning2"] = "/Canvas/Warning2",
                ["searching"] = "/Canvas/Searching",
                ["tracking"] = "/Canvas/Tracking",
                ["camera3D"] = "/AR Camera",
                ["camera2D"] = "/2D Camera",
                ["warningText1"] = "/Canvas/Warning1/Card/Text",
                ["warningText2"] = "/Canvas/Warning2/Card/Text",
                ["waitAMinute"] = "/Canvas/Searching/Card/Title",
                ["waitAMinut2"] = "/Canvas/Tracking/Chip/Title",
                ["touchEffectPrefab"] = "AR/TouchEffect",
                ["scaleEffect"] = Vec(1, 1, 1),
                ["screenshotFlash"] = "/Canvas/Flash",
                ["languagePanelHolder"] = "/TextCard/LanguagePanel",
                ["languagePanelAnim"] = "/TextCard/LanguagePanel",
                ["otherLanguagePanel"] = "/TextCard/LanguagePanel/Panel",
            }),
            Comp("AudioPlayer"),
            Comp("AudioHandler", new JsonObject { ["audioEffect"] = "Effects", ["bgmPlayer"] = "Music", ["bgms"] = bgms }),
            Comp("ProgressRecorder"),
        ],
        [
            Obj("Effects", [Comp("AudioPlayer")]),
            Obj("Music", [Comp("AudioPlayer", new JsonObject { ["loop"] = true })]),
        ]);
    }

    /// <summary>
    /// Builds the scene object of spread k, counted from 1. The spread's layers.json and sprites
    /// must already be in the output folder, since they are read from there.
    /// </summary>
    private JsonObject Spread(int k)
    {
        var layers = SpreadLayers.Read(context.OutPath("art", "scenes", Num(k), "layers.json"));
        string Target(int side) => TargetNames.Name(k, side);
        // A page's content has the same name as the target above it, so the name appears twice in
        // the path. The path is relative to the scene object, as the timeline's targets are.
        string PagePath(int side) => $"Target {Target(side)}/{Target(side)}";
        var diorama = new Diorama(context, layers);
        // Has to come before the additions below: it creates the "Paper" objects and fills the
        // Pages, Tracks, Main and Cut that they read.
        diorama.Build(PagePath);
        if (k == 1) AddTitleNames(diorama);
        AddTouchPiece(diorama, k);
        // A spread is two pages wide, so a quarter of its width is half a page: at a width of 0.4
        // the page is 0.2 and its edges lie 0.1 from its centre, where the page's origin is.
        if (k <= Story.NarratedScenes) diorama.Pages[0].Add(BesideThePage.SignButton(k, layers.Width / 4));
        if (k <= Story.NarratedScenes) diorama.Pages[1].AddRange(Speakers(k, layers.Width / 4));
        if (PageCaustics.IsUnderwater(k)) AddCaustics(diorama, k, layers);

        var fields = new JsonObject
        {
            ["bookController"] = "/BookController",
            ["sceneNumber"] = k,
            ["videoPositionLeft"] = $"Target {Target(1)}/Video anchor",
            ["videoPositionRight"] = $"Target {Target(2)}/Video anchor",
            ["audioHandler"] = "/BookController",
            ["globalLight"] = $"Light {Num(k)}",
        };
        // Clip numbers start at 1, so a scene with three clips in a language gets paths 1, 2 and 3
        // in that order. Spreads after the narrated ones get no speech fields.
        if (k <= Story.NarratedScenes)
            foreach (var (lang, field) in SpeechFields)
                fields[field] = Strings(Enumerable.Range(1, context.Story.Scene(k).Clips(lang).Count).Select(i => ContentLayout.NarrationClip(lang, k, i)));
        if (k == 1)
        {
            fields["nameKorean"] = $"{PagePath(1)}/name ko";
            fields["nameOther"] = $"{PagePath(1)}/name other";
        }
        float half = layers.Width / 4;
        // The content starts inactive, and the video anchor is its sibling rather than its child,
        // so the anchor does not depend on the content being active. The content must stay the
        // first child, because JoinAtFold finds it by index.
        JsonObject PageTarget(int side) => Obj($"Target {Target(side)}",
            [
                Comp("ImageTarget", new JsonObject { ["targetName"] = Target(side), ["widthMetres"] = ContentLayout.PageWidthMetres }),
                Comp("TestTEH", new JsonObject { ["StatusFilter"] = "Tracked_ExtendedTracked_Limited" }),
            ],
            [
                Obj(Target(side), [Comp("PageController")], diorama.Pages[side - 1], active: false),
                BesideThePage.VideoAnchor(side, half),
            ]);
        // The two page targets must stay the first two children, left then right, for JoinAtFold.
        // The light is picked by k - 1, so LightColours needs an entry for every spread.
        var scene = Obj($"Scene {Num(k)}",
        [
            Comp(k == 1 ? "Scene1" : "SceneController", fields),
            Comp("TimelinePlayer", new JsonObject
            {
                ["tracks"] = new JsonArray([.. diorama.Tracks]),
                ["duration"] = Diorama.TimelineSeconds,
                ["wrap"] = "Loop",
            }),
        ],
        [
            PageTarget(1),
            PageTarget(2),
            Obj($"Light {Num(k)}", [Comp("Light2D", new JsonObject { ["color"] = LightColours[k - 1], ["intensity"] = 1 })], active: false),
            .. PageCaustics.IsUnderwater(k) ? [PageCaustics.Controller()] : Array.Empty<JsonObject>(),
        ]);
        // The knife game, the whale and the stars.
        Pieces.SpreadPieces.Add(context, k, scene);
        // Works on the assembled tree, since it looks up the pages and the timeline's tracks
        // inside the scene object.
        JoinAtFold(scene, diorama, PagePath);
        return scene;
    }

    /// <summary>
    /// The halves cut at the fold move onto a holder on each page, which the scene's <c>FoldJoin</c> poses from both
    /// pages at once, so the halves meet whatever each page's own pose says; their timeline keys follow them.
    /// </summary>
    private static void JoinAtFold(JsonObject scene, Diorama diorama, Func<int, string> pagePath)
    {
        // Child 0 or 1 of the scene is a page target, and that target's child 0 is the page's
        // content.
        var pages = new[] { 0, 1 }.Select(i => (JsonObject)scene["children"]![i]!["children"]![0]!).ToArray();
        // The lists are copies, so the loop below can remove children while it goes through them.
        var halves = pages.Select(p => (p["children"] as JsonArray ?? []).OfType<JsonObject>().Where(o => diorama.Cut.Contains((string)o["name"]!)).ToList()).ToArray();
        // With no layer cut at the fold, the scene gets neither holders nor a FoldJoin.
        if (halves.All(h => h.Count == 0)) return;
        var tracks = (JsonArray)scene["components"]!.AsArray().OfType<JsonObject>().First(c => (string?)c["type"] == "TimelinePlayer")["fields"]!["tracks"]!;
        for (var side = 1; side <= 2; side++)
        {
            var children = (JsonArray)pages[side - 1]["children"]!;
            foreach (var half in halves[side - 1])
            {
                // A JSON node can have only one parent, so the half must leave the page before the
                // holder can take it.
                children.Remove(half);
                // The path the diorama gave the track. A half named "whale 3 left" moves from the
                // page's path plus "/whale 3 left" to the same path plus "/Fold/whale 3 left";
                // without the change its keys would point at an object no longer there.
                var before = $"{pagePath(side)}/{(string)half["name"]!}";
                foreach (var track in tracks.OfType<JsonObject>().Where(t => (string?)t["target"] == before))
                    track["target"] = $"{pagePath(side)}/Fold/{(string)half["name"]!}";
            }
            // Index 1 places the holder right after "Paper", which the diorama adds to each page
            // first.
            children.Insert(1, Obj("Fold", children: halves[side - 1]));
        }
        scene["components"]!.AsArray().Add(Comp("FoldJoin", new JsonObject
        {
            ["leftPage"] = pagePath(1),
            ["rightPage"] = pagePath(2),
            ["leftFold"] = $"{pagePath(1)}/Fold",
            ["rightFold"] = $"{pagePath(2)}/Fold",
        }));
    }

    /// <summary>Under the sea, each page's paper is drawn with the caustics moving over its sea floor.</summary>
    private void AddCaustics(Diorama diorama, int k, SpreadLayers layers)
    {
        var caustics = new PageCaustics(context, k);
        for (int side = 1; side <= 2; side++)
        {
            // Single throws unless the page has exactly one "Paper", so a changed name in Diorama
            // stops the build here.
            var paper = diorama.Pages[side - 1].Single(o => (string?)o["name"] == "Paper");
            // Component 0 is the paper's SpriteRenderer, the only one the diorama gives it.
            paper["components"]![0]!["fields"]!["material"] = caustics.Material(side, diorama.PageWidth, layers.Height);
        }
    }

    /// <summary>The story's name floats over the first page's sky, in Korean or in Latin letters.</summary>
    private static void AddTitleNames(Diorama diorama)
    {
        foreach (var (name, file) in new[] { ("name ko", "name_ko.png"), ("name other", "name_other.png") })
            diorama.Pages[0].Add(Obj(name, [Comp("SpriteRenderer", new JsonObject
            {
                ["texture"] = $"art/scenes/1/{file}",
                ["size"] = Vec(0.11f, 0),
                ["pivot"] = Vec(0.5f, 0),
                ["sortingOrder"] = 20,
                ["lit"] = true,
            })], position: [0, 0.025f, 0.06f], rotation: [65, 0, 0]));
    }

    /// <summary>One piece of every spread answers a touch with the ripple and a sound: Pelko where he is on the spread.</summary>
    private void AddTouchPiece(Diorama diorama, int k)
    {
        // The first of these names that the spread has wins; without any of them the first entry
        // in Main is taken. For a layer cut at the fold, Main names the wider half, and only that
        // half answers the touch.
        var layer = new[] { "pelko", "whale", "ship", "barrel" }.FirstOrDefault(diorama.Main.ContainsKey) ?? diorama.Main.Keys.First();
        var (page, name) = diorama.Main[layer];
        var piece = diorama.Pages[page - 1].Single(o => (string?)o["name"] == name);
        var sprite = (JsonObject)piece["components"]![0]!["fields"]!;
        var size = sprite["size"]!.AsArray();
        // Size and pivot are read back from the sprite, so the collider follows the picture even
        // when the layer was cut.
        float w = (float)size[0]!, h = (float)size[1]!, pivotX = (float)sprite["pivot"]![0]!;
        var sound = layer == "whale" ? "whale_call_1" : "click";
        // The pivot is on the base line, so the box's centre is h / 2 up. A whole layer has pivotX
        // 0.5 and needs no sideways shift; a left half 0.06 wide from a layer 0.1 wide has pivotX
        // 0.833, which moves the centre to -0.02.
        piece["components"]!.AsArray().Add(Comp("BoxCollider", new JsonObject { ["center"] = Vec((0.5f - pivotX) * w, h / 2, 0), ["size"] = Vec(w, h, 0.004f) }));
        piece["components"]!.AsArray().Add(Comp("ScriptEffectPlayer", new JsonObject { ["clip"] = ContentLayout.SoundEffect(sound), ["volume"] = 0.8f }));
    }

    /// <summary>
    /// Three small flags in the right page's lower corner, one per packaged language: a touch replays the current
    /// scene's narration in that language.
    /// </summary>
    private static IEnumerable<JsonObject> Speakers(int k, float halfPage)
    {
        var languages = new[] { ("ko", "Korean"), ("en", "English"), ("es", "Spanish") };
        for (int i = 0; i < languages.Length; i++)
        {
            var (flag, code) = languages[i];
            // Counts back from the right edge: the last flag is 0.03 inside it, the others 0.054
            // and 0.078. The step of 0.024 leaves 0.004 between flags 0.02 wide, so their
            // colliders do not overlap.
            yield return Obj($"Speaker {Num(k)} {flag}",
            [
                Comp("SpriteRenderer", new JsonObject { ["texture"] = $"art/ui/flag_{flag}.png", ["size"] = Vec(0.02f, 0), ["pivot"] = Vec(0.5f, 0), ["sortingOrder"] = 40 }),
                Comp("BoxCollider", new JsonObject { ["center"] = Vec(0, 0.007f, 0), ["size"] = Vec(0.02f, 0.014f, 0.004f) }),
                Comp("ScriptAudioPlayer", new JsonObject { ["languageCode"] = code }),
            ], position: [halfPage - 0.03f - (languages.Length - 1 - i) * 0.024f, 0.002f, -0.06f], rotation: [60, 0, 0]);
        }
    }

    /// <summary>The touch ripple: a ring that grows and fades in half a second, then switches itself off.</summary>
    private static JsonObject TouchEffect() => Obj("TouchEffect",
        [Comp("TimelinePlayer", new JsonObject
        {
            ["playOnEnable"] = true,
            ["tracks"] = new JsonArray(
                new JsonObject { ["target"] = "Ripple", ["property"] = "Scale", ["keys"] = Keys((0, [0.3f, 0.3f, 0.3f]), (0.5f, [1.6f, 1.6f, 1.6f])) },
                new JsonObject { ["target"] = "Ripple", ["property"] = "Color", ["keys"] = Keys((0, [1, 1, 1, 1]), (0.5f, [1, 1, 1, 0])) },
                new JsonObject { ["target"] = "", ["property"] = "Active", ["keys"] = Keys((0, [1]), (0.55f, [0])) }),
        })],
        [Obj("Ripple", [Comp("SpriteRenderer", new JsonObject { ["texture"] = "art/ui/touch_effect.png", ["size"] = Vec(0.03f, 0), ["sortingOrder"] = 50 })], position: [0, 0, -0.002f])]);

    /// <summary>
    /// Turns time and value pairs into timeline keys, kept in the order given; a value has as many
    /// numbers as its property needs, such as one for Active and four for Color.
    /// </summary>
    private static JsonArray Keys(params (float Time, float[] Value)[] keys) =>
        new([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = Round(k.Time), ["value"] = Vec(k.Value) })]);
}
