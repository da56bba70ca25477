using System.Text.Json.Nodes;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// The AR scene's screen layer in the book's own art and font: the two warnings with their OK buttons, the searching
/// card (with the pages to open next), the tracking tip and its corner button, the back and re-track buttons and the
/// photo flash. Labels are filled in the reader's language at run time. Everything fits a canvas 900 units wide (a portrait window): the
/// tracking chip stretches between the round buttons and the right edge, the searching card between the caption and
/// photo buttons in the bottom corners.
/// </summary>
internal static class GuidanceUi
{
    private const string Font = "fonts/NanumGothicBold.ttf";
    private const string Ink = "#7A3E12";

    /// <summary>Where the tracking chip starts: right of the back and re-track buttons.</summary>
    private const float ChipLeft = 248;

    /// <summary>The room a bottom corner button (24 from the edge, 104 wide) and a gap take beside the searching card.</summary>
    private const float CornerButton = 144;

    public static JsonObject Canvas() => Obj("Canvas", [Comp("Canvas")],
    [
        RoundButton("BackButton", "◀", 24, "OnBack"),
        RoundButton("ReTrackButton", "◎", 136, "ReTrack"),
        Searching(),
        Tracking(),
        Warning("Warning1", "UI_WARN_1", "OnWarning1OK", active: true),
        Warning("Warning2", "UI_WARN_2", "OnWarning2OK", active: false),
        Obj("Flash", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]), Comp("UIImage", new JsonObject { ["color"] = "#FFFFFFCC", ["raycastTarget"] = false })], active: false),
    ]);

    private static JsonObject Warning(string name, string sentence, string action, bool active) => Obj(name,
        [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]), Comp("UIImage", new JsonObject { ["color"] = "#3A2A1A88", ["raycastTarget"] = true })],
        [
            Obj("Card", [Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [860, 460]), Image("art/ui/panel.png", true)],
            [
                Obj("Text", [Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, -60], [740, 240]), Label("", 38, Ink), Sentence(sentence)]),
                Obj(name + "OK", [Rect([0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 130], [300, 100]), Image("art/ui/button_normal.png", true), Click(action)],
                [
                    Obj("Label", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, -4], [-40, -30]), OutlinedLabel(36), Sentence("UI_OK")]),
                ]),
            ]),
        ], active: active);

    private static JsonObject Searching() => Obj("Searching", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0])],
        [
            Obj("Card", [Rect([0, 1], [1, 1], [0.5f, 1], [0, -20], [-2 * CornerButton, 290]), Image("art/ui/panel.png", false)],
            [
                Obj("Title", [Rect([0, 0], [1, 0], [0.5f, 0], [0, 26], [-60, 80]), Label("", 32, "#1F4E8C")]),
                Obj("Text", [Rect([0, 0], [1, 0], [0.5f, 0], [0, 110], [-60, 76]), Label("", 28, Ink), Sentence("UI_FOCUS_YOUR_BOOK")]),
                Obj("NextPages", [Rect([0, 0], [1, 0], [0.5f, 0], [0, 196], [-60, 44]), Label("", 28, "#2E6B3A"),
                    Comp("NextSpreadLabel", new JsonObject
                    {
                        ["korean"] = "다음은 {0}-{1}쪽을 펼쳐 보세요!",
                        ["english"] = "Next, open pages {0} and {1}!",
                        ["spanish"] = "¡Ahora abre las páginas {0} y {1}!",
                    })]),
                // Just above the card, the likeliest reason no page is found, once none has been for a few seconds.
                Obj("Hint", [Rect([0, 0], [1, 0], [0.5f, 1], [0, -12], [-20, 76]), Comp("SearchHintLabel")],
                [
                    Obj("Chip", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]), Comp("UIImage", new JsonObject
                    {
                        ["shape"] = "Rounded", ["color"] = "#FFF6E2F0", ["cornerRadius"] = 30, ["outlineColor"] = "#C0542A", ["outlineWidth"] = 4, ["raycastTarget"] = false,
                    })],
                    [
                        Obj("Text", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-40, -16]), Label("", 28, Ink)]),
                    ], active: false),
                ]),
            ]),
        ], active: false);

    /// <summary>
    /// The tracking tip: unfolded a few seconds when the reading first tracks and when tracking is poor, then folded
    /// into the round button in the top right corner, which unfolds it again.
    /// </summary>
    private static JsonObject Tracking() => Obj("Tracking",
        [
            Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]),
            Comp("TrackingTip", new JsonObject { ["tip"] = "Chip", ["title"] = "/Canvas/Tracking/Chip/Title", ["text"] = "/Canvas/Tracking/Chip/Tip", ["button"] = "TipButton", ["showSeconds"] = 5 }),
        ],
        [
            Obj("TipButton",
            [
                Rect([1, 0], [1, 0], [1, 0], [-24, 24], [96, 96]),
                Comp("UIImage", new JsonObject { ["shape"] = "Circle", ["color"] = "#FFF6E2", ["outlineColor"] = "#1F4E8C", ["outlineWidth"] = 5 }),
                Comp("Button", new JsonObject
                {
                    ["onClick"] = new JsonObject { ["target"] = "/Canvas/Tracking", ["component"] = "TrackingTip", ["method"] = "Show" },
                }),
            ],
            [Obj("Glyph", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]), Label("?", 52, "#1F4E8C")])], active: false),
            Obj("Chip", [Rect([0, 0], [1, 0], [0.5f, 0], [ChipLeft / 2 - 12, 14], [-ChipLeft - 24, 96]), Comp("UIImage", new JsonObject
            {
                ["shape"] = "Rounded", ["color"] = "#FFF6E2E0", ["cornerRadius"] = 30, ["outlineColor"] = "#1F4E8C", ["outlineWidth"] = 4, ["raycastTarget"] = false,
            })],
            [
                Obj("Title", [Rect([0, 0.5f], [0, 0.5f], [0, 0.5f], [20, 0], [150, 80]), Label("", 28, "#1F4E8C")]),
                Obj("Tip", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [80, 0], [-200, -12]), Label("", 28, Ink), Sentence("UI_FOCUS")]),
            ]),
        ], active: false);

    private static JsonObject RoundButton(string name, string glyph, float x, string action) => Obj(name,
        [
            Rect([0, 0], [0, 0], [0, 0], [x, 24], [96, 96]),
            Comp("UIImage", new JsonObject { ["shape"] = "Circle", ["color"] = "#FFB82E", ["outlineColor"] = "#8A4B12", ["outlineWidth"] = 5 }),
            Click(action),
        ],
        [Obj("Glyph", [Rect([0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0]), OutlinedLabel(46, glyph)])]);

    private static JsonObject Rect(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size) => Comp("UIRect", new JsonObject
    {
        ["anchorMin"] = Vec(anchorMin),
        ["anchorMax"] = Vec(anchorMax),
        ["pivot"] = Vec(pivot),
        ["position"] = Vec(position),
        ["size"] = Vec(size),
    });

    private static JsonObject Image(string texture, bool blocks) =>
        Comp("UIImage", new JsonObject { ["texture"] = texture, ["color"] = "#FFFFFF", ["raycastTarget"] = blocks });

    private static JsonObject Label(string text, float size, string color) => Comp("TextLabel", new JsonObject
    {
        ["text"] = text,
        ["fontSize"] = size,
        ["color"] = color,
        ["alignment"] = "Center",
        ["font"] = Font,
    });

    private static JsonObject OutlinedLabel(float size, string text = "") => Comp("TextLabel", new JsonObject
    {
        ["text"] = text,
        ["fontSize"] = size,
        ["color"] = "#FFFFFF",
        ["alignment"] = "Center",
        ["font"] = Font,
        ["outlineColor"] = "#8A4B12",
        ["outlineWidth"] = 4,
    });

    private static JsonObject Sentence(string sentence) => Comp("SentenceLabel", new JsonObject { ["sentence"] = sentence });

    private static JsonObject Click(string method) => Comp("Button", new JsonObject
    {
        ["onClick"] = new JsonObject { ["target"] = "/BookController", ["component"] = "BookController", ["method"] = method },
    });
}
