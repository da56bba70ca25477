using System.Text.Json.Nodes;
using Pelko.Book;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// Writes the page-pair arrangement from the same spread art as the AR scene: the scene "PairScene" (the controller
/// with the audio channels, the touch dispatcher, and per spread a scene record with its two page targets, each with
/// its handler, pair link, page number and the feed from the tracker) and the twenty page templates Pages/PA_1 …
/// Pages/PJ_2 that the handlers load when a spread is shown: the page's pop-up diorama, its light and looping
/// timeline, and one touchable piece whose voice plays on the effect channel. Runs after the AR scene, whose paper
/// pictures and cut pieces it uses.
/// </summary>
internal sealed class PairSceneBuilder(BuildContext context)
{
    private static readonly string[] TouchLayers = ["pelko", "whale", "ship", "barrel"];

    public void Run()
    {
        var scenes = new List<JsonObject>();
        for (var k = 1; k <= Story.SpreadCount; k++)
        {
            WriteTemplates(k);
            scenes.Add(SpreadRecord(k));
        }
        JsonObject[] roots =
        [
            Obj("AR Camera", [Comp("Camera", new JsonObject { ["isMain"] = true, ["nearClip"] = 0.01f, ["farClip"] = 20, ["backgroundColor"] = "#202428" })]),
            Obj("2D Camera", [Comp("Camera", new JsonObject { ["depth"] = 1, ["clearBackground"] = false, ["layers"] = Strings(["2D"]) })]),
            BookControllerObject(),
            Obj("TouchHandler", [Comp("TouchHandler")]),
            .. scenes,
            Canvas(),
            new JsonObject { ["name"] = "SharePanel", ["template"] = "UI/SharePanel" },
        ];
        Write(context.OutPath("scenes", "PairScene.json"), new JsonObject { ["objects"] = new JsonArray([.. roots]) });
        context.Log("pair scene and page templates");
    }

    private static JsonObject BookControllerObject()
    {
        var bgms = new JsonArray { null };
        for (var k = 1; k <= Story.SpreadCount; k++) bgms.Add($"audio/music/bgm{Num(k)}.ogg");
        return Obj("BookController",
        [
            Comp("NBController", new JsonObject
            {
                ["touchEffectPrefab"] = "AR/TouchEffect",
                ["warning1"] = "/Canvas/Warning1",
                ["warning2"] = "/Canvas/Warning2",
                ["searching"] = "/Canvas/Searching",
                ["tracking"] = "/Canvas/Tracking",
                ["infoPanel"] = "/Canvas/Searching/Card",
                ["ah"] = ".",
                ["uiGroup"] = "/Canvas",
                ["flash"] = "/Canvas/Flash",
                ["pictureEffect"] = "audio/sfx/shutter.ogg",
                ["scaleEffect"] = Vec(1, 1, 1),
                ["focusBook"] = "/Canvas/Searching/Card/Text",
                ["waits"] = Strings(["/Canvas/Searching/Card/Title", "/Canvas/Tracking/Chip/Title"]),
                ["okays"] = Strings(["/Canvas/Warning1/Card/Warning1OK/Label", "/Canvas/Warning2/Card/Warning2OK/Label"]),
                ["warn1"] = "/Canvas/Warning1/Card/Text",
                ["warn2"] = "/Canvas/Warning2/Card/Text",
            }),
            Comp("AudioPlayer"),
            Comp("AudioHandler", new JsonObject { ["audioEffect"] = "Effects", ["bgmPlayer"] = "Music", ["bgms"] = bgms }),
            Comp("TrackedPanels"),
        ],
        [
            Obj("Effects", [Comp("AudioPlayer")]),
            // The arrangement's music is the book's first track, from a second after the scene starts.
            Obj("Music", [Comp("AudioPlayer", new JsonObject { ["clip"] = "audio/music/bgm1.ogg", ["loop"] = true, ["volume"] = 0.15f })]),
        ]);
    }

    private static JsonObject SpreadRecord(int k)
    {
        JsonObject Handler(int side) => Obj($"Target {TargetNames.Name(k, side)}",
        [
            Comp("ImageTarget", new JsonObject { ["targetName"] = TargetNames.Name(k, side), ["widthMetres"] = ContentLayout.PageWidthMetres }),
            Comp("PelkoTEH", new JsonObject
            {
                ["nbController"] = "/BookController",
                ["pageNumber"] = k,
                ["pairTarget"] = $"../Target {TargetNames.Name(k, 3 - side)}",
                ["oldSceneController"] = "..",
            }),
            Comp("TrackerStatusFeed"),
        ]);
        return Obj($"Scene {Num(k)}", [Comp("OldSceneController", new JsonObject { ["sceneNumber"] = k })], [Handler(1), Handler(2)]);
    }

    /// <summary>Both pages of spread k: the diorama split by page, each page with its own part of the timeline.</summary>
    private void WriteTemplates(int k)
    {
        var layers = SpreadLayers.Read(context.OutPath("art", "scenes", Num(k), "layers.json"));
        var diorama = new Diorama(context, layers);
        // Tracks name their page by a marker that each template then drops: its timeline sits on the page itself.
        diorama.Build(side => $"#{side}");
        for (var side = 1; side <= 2; side++)
        {
            var marker = $"#{side}/";
            var tracks = diorama.Tracks.Where(t => ((string)t["target"]!).StartsWith(marker, StringComparison.Ordinal)).Select(t =>
            {
                var copy = (JsonObject)t.DeepClone();
                copy["target"] = ((string)t["target"]!)[marker.Length..];
                return (JsonNode)copy;
            });
            var page = diorama.Pages[side - 1];
            var name = PageTemplateNames.For(TargetNames.Name(k, side), side.ToString())!;
            var templateName = name[(PageTemplateNames.Folder.Length + 1)..];
            AddVoice(diorama, page, k, side, "Voice " + templateName);
            page.Add(Obj("Light", [Comp("Light2D", new JsonObject { ["color"] = ArSceneBuilder.LightColours[k - 1], ["intensity"] = 1 })]));
            var template = Obj(templateName,
            [
                Comp("NPController", new JsonObject { ["isLeftPage"] = side == 1 }),
                Comp("TimelinePlayer", new JsonObject
                {
                    ["tracks"] = new JsonArray([.. tracks]),
                    ["duration"] = Diorama.TimelineSeconds,
                    ["wrap"] = "Loop",
                    ["playOnEnable"] = true,
                }),
            ], page);
            Directory.CreateDirectory(context.OutPath("templates", PageTemplateNames.Folder));
            Write(context.OutPath("templates", name + ".json"), template);
        }
    }

    /// <summary>
    /// The page's touchable voice, an object named <paramref name="name"/> (scripts touch it by that name) on the
    /// spread's main figure where it stands on this page (else its first piece, else the paper), covering it. Narrated
    /// spreads speak a line of their Korean narration, the left page the first, the right the last; the last spread
    /// calls with the whale.
    /// </summary>
    private void AddVoice(Diorama diorama, List<JsonObject> page, int k, int side, string name)
    {
        var main = TouchLayers.Select(l => diorama.Main.GetValueOrDefault(l)).FirstOrDefault(m => m.Page == side && m.Name is not null).Name;
        var piece = page.FirstOrDefault(o => (string?)o["name"] == main)
                    ?? page.FirstOrDefault(o => (string?)o["name"] != "Paper")
                    ?? page[0];
        var sprite = (JsonObject)piece["components"]![0]!["fields"]!;
        var size = sprite["size"]!.AsArray();
        float w = (float)size[0]!, h = (float)size[1]!;
        var pivotX = sprite["pivot"] is JsonArray pivot ? (float)pivot[0]! : 0.5f;
        var pivotY = sprite["pivot"] is JsonArray p ? (float)p[1]! : 0.5f;
        var clips = k <= Story.NarratedScenes ? context.Story.Scene(k).Clips("ko").Count : 0;
        var voice = clips > 0 ? ContentLayout.NarrationClip("ko", k, side == 1 ? 1 : clips) : "audio/sfx/whale_call_2.ogg";
        var children = piece["children"] as JsonArray ?? (JsonArray)(piece["children"] = new JsonArray());
        children.Add(Obj(name,
        [
            Comp("BoxCollider", new JsonObject { ["center"] = Vec((0.5f - pivotX) * w, (0.5f - pivotY) * h, 0), ["size"] = Vec(w, h, 0.004f) }),
            Comp("VoicePlayer", new JsonObject { ["audioVoice"] = voice }),
        ]));
    }

    private static JsonObject Canvas()
    {
        var canvas = GuidanceUi.Canvas();
        canvas["components"]!.AsArray().Add(Comp("UIGroup"));
        var children = canvas["children"]!.AsArray();
        // The guidance screens' buttons call this arrangement's controller; it has no way back and no re-track.
        foreach (var button in children.Where(c => (string?)c!["name"] is "BackButton" or "ReTrackButton").ToList()) children.Remove(button);
        Retarget(canvas);
        children.Add(Obj("PhotoButton",
        [
            Comp("UIRect", new JsonObject { ["anchorMin"] = Vec(1, 1), ["anchorMax"] = Vec(1, 1), ["pivot"] = Vec(1, 1), ["position"] = Vec(-24, -24), ["size"] = Vec(104, 104) }),
            Comp("UIImage", new JsonObject { ["texture"] = "art/ui/icon_camera.png", ["preserveAspect"] = true }),
            Comp("Button", new JsonObject { ["onClick"] = new JsonObject { ["target"] = "/BookController", ["component"] = "NBController", ["method"] = "OnTakePhoto" } }),
        ]));
        return canvas;
    }

    private static readonly Dictionary<string, string> Methods = new() { ["OnWarning1OK"] = "OnWarning1Click", ["OnWarning2OK"] = "OnWarning2Click" };

    private static void Retarget(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["onClick"] is JsonObject click && (string?)click["component"] == "BookController")
                {
                    click["component"] = "NBController";
                    click["method"] = Methods[(string)click["method"]!];
                }
                foreach (var (_, value) in o.ToList()) Retarget(value);
                break;
            case JsonArray a:
                foreach (var item in a) Retarget(item);
                break;
        }
    }
}
