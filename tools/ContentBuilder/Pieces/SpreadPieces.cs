using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using static ContentBuilder.Pieces.Json;

namespace ContentBuilder.Pieces;

/// <summary>
/// The moving pieces added to the AR scene's spreads once their pop-up pages are built: the knife game in the storm
/// (spread 3), the swimming whale under the sea and at the shore (5, 7, 8), the stars of the night (7). Each works on
/// the spread's scene object as the scene builder made it: its first two children the page targets, each holding its
/// page object (with the <c>PageController</c>) and, below that, the pieces by name.
/// </summary>
internal static class SpreadPieces
{
    public const int KnifeGameSpread = 3;
    public static readonly int[] WhaleSpreads = [5, 7, 8];
    public const int NightSpread = 7;

    private const float PageHeight = 0.2101f, PageWidth = 0.148f;

    /// <summary>Adds the spread's pieces to <paramref name="scene"/>, the spread's scene object.</summary>
    public static void Add(BuildContext context, int spread, JsonObject scene)
    {
        if (spread == KnifeGameSpread) KnifeGame(context, scene);
        if (WhaleSpreads.Contains(spread)) Whale(spread, scene);
        if (spread == NightSpread) Stars(context, scene);
    }

    /// <summary>Where a point of the spread (metres from the left page's top-left corner, y down the page) lies on its page, at a height above the paper.</summary>
    public static Vector3 OnPage(int side, float x, float y, float height) => new(x - (side - 0.5f) * PageWidth, height, PageHeight / 2 - y);

    private static JsonObject PageTarget(JsonObject scene, int side) => (JsonObject)scene["children"]![side - 1]!;

    private static JsonObject Page(JsonObject scene, int side) => (JsonObject)PageTarget(scene, side)["children"]![0]!;

    private static string PagePath(JsonObject scene, int side) => $"{(string)PageTarget(scene, side)["name"]!}/{(string)Page(scene, side)["name"]!}";

    private static JsonArray Children(JsonObject obj) => obj["children"] as JsonArray ?? (JsonArray)(obj["children"] = new JsonArray());

    private static JsonObject? Piece(JsonObject page, string name) =>
        Children(page).OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name);

    /// <summary>Takes pieces off a page, and their keys off the scene's timeline.</summary>
    private static void Remove(JsonObject scene, JsonObject page, Func<string, bool> which)
    {
        var children = Children(page);
        var gone = children.OfType<JsonObject>().Where(o => which((string)o["name"]!)).ToList();
        foreach (var piece in gone) children.Remove(piece);
        var timeline = scene["components"]!.AsArray().OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == "TimelinePlayer");
        if (timeline?["fields"]?["tracks"] is not JsonArray tracks) return;
        foreach (var track in tracks.OfType<JsonObject>().Where(t => gone.Any(p => ((string?)t["target"] ?? "").EndsWith("/" + (string)p["name"]!, StringComparison.Ordinal))).ToList())
            tracks.Remove(track);
    }

    private static JsonObject PageFields(JsonObject scene, int side)
    {
        var controller = (JsonObject)Page(scene, side)["components"]!.AsArray().First(c => (string?)c!["type"] == "PageController")!;
        return controller["fields"] as JsonObject ?? (JsonObject)(controller["fields"] = new JsonObject());
    }

    private static Vector3 Position(JsonObject piece) => piece["position"] is JsonArray p ? new((float)p[0]!, (float)p[1]!, (float)p[2]!) : Vector3.Zero;

    private static float Lean(JsonObject piece) => piece["rotation"] is JsonArray r ? (float)r[0]! : 0;

    /// <summary>How far up the page the printed text reaches, from the page's centre (a share of its height, downwards).</summary>
    private const float PrintedTextTop = 0.22f;

    /// <summary>
    /// The storm: the barrel of the left page becomes a 3D barrel with its eight knives stuck in its side, fanned out
    /// towards the reader, the outer ones higher, so from every reading angle (15°–45°) each handle is in sight and in
    /// reach of a finger; a touched knife is pulled out and stands in the barrel's top, out of the way of the others.
    /// The barrel stands above the printed text, which it leaves readable. The four sailors of the right page are the
    /// book's art, Pelko (the fourth) jumps when picked. The prompt is a line of the screen layer shown with the
    /// barrel's page, so nothing on the spread can stand in front of it.
    /// </summary>
    private static void KnifeGame(BuildContext context, JsonObject scene)
    {
        var left = Page(scene, 1);
        var right = Page(scene, 2);
        var n = Num(KnifeGameSpread);
        var barrelPiece = Piece(left, $"barrel {n}") ?? throw new BuildException($"spread {n} has no barrel piece for the knife game");
        Remove(scene, left, name => name.StartsWith("barrel ", StringComparison.Ordinal));

        using var meshes = JsonDocument.Parse(File.ReadAllText(context.OutPath("art", "meshes", "meshes.json")));
        var barrel = meshes.RootElement.GetProperty("barrel");
        const float barrelScale = 1.25f, barrelRadius = 0.026f, handleOut = 0.03f;
        // The fan's front reaches the printed text's top edge and no further.
        var lowest = -PageHeight * PrintedTextTop + (barrelRadius + handleOut) * barrelScale + 0.004f;
        var barrelAt = Position(barrelPiece) with { Y = 0 };
        barrelAt.Z = MathF.Max(barrelAt.Z, lowest);
        var knives = new List<JsonObject>();
        var kinds = barrel.GetProperty("knives").EnumerateArray().ToList();
        for (var i = 0; i < kinds.Count; i++)
        {
            var name = $"Knife {i + 1}";
            // Around the front of the barrel from its left to its right, those farther round higher up, so each
            // stands clear above the ones in front of it.
            var share = -1 + 2f * i / (kinds.Count - 1);
            var around = 70 * share * MathF.PI / 180;
            var outward = new Vector3(MathF.Sin(around), 0, -MathF.Cos(around));
            var place = outward * (barrelRadius - 0.002f) + new Vector3(0, 0.016f + 0.03f * MathF.Abs(share), 0);
            var tilt = new Vector3(-65, -around * 180 / MathF.PI, 0);
            var handle = Vector3.Normalize(outward * MathF.Cos(25 * MathF.PI / 180) + new Vector3(0, MathF.Sin(25 * MathF.PI / 180), 0));
            var pulled = place + handle * 0.04f;
            var stand = new Vector3(MathF.Sin(around) * 0.012f, 0.056f, MathF.Cos(around) * 0.012f);
            var draw = new JsonObject
            {
                ["name"] = "Draw",
                ["clip"] = new JsonObject
                {
                    ["name"] = "draw",
                    ["tracks"] = new JsonArray(
                        Track("", "Position", (0, Arr(place)), (0.3f, Arr(pulled)), (0.5f, Arr(pulled + new Vector3(0, 0.04f, 0))), (0.8f, Arr(stand))),
                        Track("", "Rotation", (0, Arr(tilt)), (0.3f, Arr(tilt)), (0.5f, [-30, tilt.Y, 180]), (0.8f, [0, tilt.Y, 360]))),
                },
            };
            knives.Add(Obj(name,
            [
                Comp("MeshRenderer", new JsonObject { ["mesh"] = $"art/meshes/{kinds[i].GetProperty("mesh").GetString()}" }),
                // The handle and a finger's width around it.
                Comp("BoxCollider", new JsonObject { ["center"] = Vec(new Vector3(0, 0.016f, 0)), ["size"] = Vec(new Vector3(0.017f, 0.03f, 0.012f)) }),
                Comp("S3Knife", new JsonObject { ["scene3"] = $"/{(string)scene["name"]!}" }),
                Comp("Animator", new JsonObject { ["states"] = new JsonArray(draw) }, enabled: false),
            ], position: place, rotation: tilt));
        }
        Children(left).Add(Obj("Barrel", [Comp("MeshRenderer", new JsonObject { ["mesh"] = $"art/meshes/{barrel.GetProperty("mesh").GetString()}" })],
            knives, position: barrelAt, scale: new Vector3(barrelScale)));
        // The prompt: a line of the screen layer under the top buttons, shown while the barrel's page is.
        Children(left).Add(Obj("Prompt Screen", [Comp("Canvas", new JsonObject { ["sortOrder"] = 1 })],
        [
            Obj("Prompt",
            [
                Comp("UIRect", new JsonObject
                {
                    ["anchorMin"] = Vec(new Vector2(0, 0)), ["anchorMax"] = Vec(new Vector2(1, 0)), ["pivot"] = Vec(new Vector2(0.5f, 0)),
                    ["position"] = Vec(new Vector2(0, 136)), ["size"] = Vec(new Vector2(-248, 64)),
                }),
                Comp("TextLabel", new JsonObject
                {
                    ["text"] = "",
                    ["fontSize"] = 44,
                    ["color"] = "#FFF6E4",
                    ["outlineColor"] = "#5A3A1E",
                    ["outlineWidth"] = 5,
                    ["alignment"] = "Center",
                    ["font"] = "fonts/NanumGothicBold.ttf",
                }),
            ]),
        ]));

        var people = Enumerable.Range(1, 4).Select(i => Piece(right, $"person_{i} {n}") ?? throw new BuildException($"spread {n} has no person_{i} piece")).ToList();
        // Each person who comes to the barrel pops up onto the deck.
        foreach (var person in people)
            person["components"]!.AsArray().Add(Comp("TimelinePlayer", new JsonObject
            {
                ["playOnEnable"] = true,
                ["tracks"] = new JsonArray(Track("", "Scale", (0, [0.2f, 0.2f, 1]), (0.18f, [1.15f, 1.15f, 1]), (0.3f, [0.95f, 0.95f, 1]), (0.4f, [1, 1, 1]))),
            }));
        var pelko = people[3];
        pelko["components"]!.AsArray().Add(Comp("Animator", PelkoJump(Position(pelko), Lean(pelko))));

        var fields = (JsonObject)scene["components"]![0]!["fields"]!;
        scene["components"]![0]!["type"] = "Scene3";
        var leftPath = PagePath(scene, 1);
        var rightPath = PagePath(scene, 2);
        fields["people"] = Strings(people.Select(p => $"{rightPath}/{(string)p["name"]!}"));
        fields["pelkoAnim"] = $"{rightPath}/{(string)pelko["name"]!}";
        fields["pelkoScream"] = "audio/sfx/scream.ogg";
        fields["stabbing"] = "audio/sfx/knife_draw.ogg";
        fields["pickKnife"] = $"{leftPath}/Prompt Screen/Prompt";
        fields["knives"] = Strings(knives.Select(k => $"{leftPath}/Barrel/{(string)k["name"]!}"));
    }

    /// <summary>Pelko's animator: waiting, and a frightened jump with a shake that holds him up on tiptoe until "Back".</summary>
    private static JsonObject PelkoJump(Vector3 at, float lean)
    {
        float[] P(float up) => Arr(at + new Vector3(0, up, 0));
        float[] R(float roll) => [lean, 0, roll];
        var jump = new JsonObject
        {
            ["name"] = "Jump",
            ["clip"] = new JsonObject
            {
                ["name"] = "jump",
                ["tracks"] = new JsonArray(
                    Track("", "Position", (0, P(0)), (0.18f, P(0.035f)), (0.36f, P(0)), (0.5f, P(0.018f)), (0.64f, P(0)), (0.78f, P(0.008f)), (0.9f, P(0.004f))),
                    Track("", "Rotation", (0, R(0)), (0.1f, R(-14)), (0.2f, R(14)), (0.3f, R(-10)), (0.4f, R(10)), (0.5f, R(-6)), (0.6f, R(6)), (0.7f, R(0))),
                    Track("", "Scale", (0, [1, 1, 1]), (0.1f, [1.1f, 0.9f, 1]), (0.2f, [0.92f, 1.12f, 1]), (0.4f, [1, 1, 1]))),
            },
        };
        var idle = new JsonObject { ["name"] = "Idle" };
        return new JsonObject
        {
            ["states"] = new JsonArray(idle, jump),
            ["transitions"] = new JsonArray(
                new JsonObject { ["from"] = "*", ["to"] = "Jump", ["trigger"] = "Jump" },
                new JsonObject { ["from"] = "*", ["to"] = "Idle", ["trigger"] = "Back" }),
            ["defaultState"] = "Idle",
        };
    }

    /// <summary>The whale's swim on each spread: where it loops and whom its mouth opens for.</summary>
    private static readonly Dictionary<int, (int Side, Vector2 Centre, Vector2 Radii, float Height, float Duration, float Scale)> Swims = new()
    {
        // Under the sea: a wide loop over both pages, its left end passing Pelko sinking.
        [5] = (2, new Vector2(0.16f, 0.085f), new Vector2(0.1f, 0.035f), 0.045f, 18, 0.5f),
        // At night: slow circles where the whale is printed, Pelko riding near its head.
        [7] = (2, new Vector2(0.17f, 0.13f), new Vector2(0.055f, 0.022f), 0.03f, 14, 0.42f),
        // At the shore: turning in the shallows, its right end reaching Pelko on the sand.
        [8] = (1, new Vector2(0.085f, 0.125f), new Vector2(0.06f, 0.028f), 0.03f, 14, 0.45f),
    };

    /// <summary>The printed whale's pop-up pieces give way to the 3D whale swimming its loop over the page.</summary>
    private static void Whale(int spread, JsonObject scene)
    {
        var n = Num(spread);
        var swim = Swims[spread];
        foreach (var side in new[] { 1, 2 }) Remove(scene, Page(scene, side), name => name == $"whale {n}" || name.StartsWith($"whale {n} ", StringComparison.Ordinal));
        var centre = OnPage(swim.Side, swim.Centre.X, swim.Centre.Y, 0);
        // The path is laid out around the whale's own origin, which sits at the loop's centre on the page.
        var path = WhalePiece.Loop(Vector2.Zero, swim.Radii, swim.Height, 0.008f, clockwise: true);
        var pelkoSide = Piece(Page(scene, 1), $"pelko {n}") is not null ? 1 : Piece(Page(scene, 2), $"pelko {n}") is not null ? 2 : 0;
        string? target = pelkoSide == 0 ? null
            : pelkoSide == swim.Side ? $"../pelko {n}"
            : $"../../../{PagePath(scene, pelkoSide)}/pelko {n}";
        var whale = new WhalePiece
        {
            Name = "Whale",
            Position = centre,
            Path = path,
            Duration = swim.Duration,
            Target = target,
            MouthMinDistance = 0.05f,
            MouthDistanceToOpen = 0.11f,
            Scale = swim.Scale,
        }.Build();
        Children(Page(scene, swim.Side)).Add(whale);
    }

    /// <summary>
    /// The night sky's stars, each over its printed place and a little above the paper, in one holder a page: the
    /// page tells its holder when it is shown, and the holder reveals its stars one by one; each star twinkles.
    /// </summary>
    private static void Stars(BuildContext context, JsonObject scene)
    {
        using var layers = JsonDocument.Parse(File.ReadAllText(context.OutPath("art", "scenes", Num(NightSpread), "layers.json")));
        var field = layers.RootElement.GetProperty("layers").EnumerateArray().First(l => l.GetProperty("name").GetString() == "stars");
        var image = $"art/scenes/{Num(NightSpread)}/{field.GetProperty("image").GetString()}";
        var random = new Random(NightSpread);
        var bySide = new List<JsonObject>[] { [], [] };
        foreach (var star in field.GetProperty("stars").EnumerateArray())
        {
            float x = star.GetProperty("x").GetSingle(), y = star.GetProperty("y").GetSingle(), d = star.GetProperty("diameterMetres").GetSingle();
            var side = x < PageWidth ? 1 : 2;
            var period = 1.2f + 0.8f * (float)random.NextDouble();
            var big = 1.25f + 0.2f * (float)random.NextDouble();
            var twinkle = Comp("TimelinePlayer", new JsonObject
            {
                ["wrap"] = "Loop",
                ["playOnEnable"] = true,
                ["tracks"] = new JsonArray(
                    Track("", "Scale", (0, [1, 1, 1]), (period * 0.3f, [big, big, 1]), (period * 0.6f, [0.8f, 0.8f, 1]), (period, [1, 1, 1])),
                    Track("", "Rotation", (0, [60, 0, -8]), (period * 0.5f, [60, 0, 8]), (period, [60, 0, -8]))),
            });
            var height = 0.04f + 0.03f * (float)random.NextDouble();
            bySide[side - 1].Add(Obj($"Star {bySide[side - 1].Count + 1}",
                [Comp("SpriteRenderer", new JsonObject { ["texture"] = image, ["size"] = Vec(new Vector2(d * 1.5f, d * 1.5f)), ["sortingOrder"] = 0 }), twinkle],
                position: OnPage(side, x, y, height), rotation: new Vector3(60, 0, 0)));
        }
        foreach (var side in new[] { 1, 2 })
        {
            if (bySide[side - 1].Count == 0) continue;
            var page = Page(scene, side);
            // The star field draws over the page's other pieces: the layers are lifted group by group at start.
            Children(page).Add(Obj("Stars", [Comp("StarsHolder")], bySide[side - 1]));
            page["components"]!.AsArray().Add(Comp("LayerController"));
            PageFields(scene, side)["pageObjects"] = Strings([$"Stars"]);
        }
    }

    private static Vector3 Read(JsonElement v) => new(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());

    private static float[] Arr(Vector3 v) => [v.X, v.Y, v.Z];

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
