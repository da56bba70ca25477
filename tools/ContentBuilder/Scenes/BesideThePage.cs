using System.Text.Json.Nodes;
using Pelko.Book;
using static ContentBuilder.Scenes.SceneJson;

namespace ContentBuilder.Scenes;

/// <summary>
/// What the AR scene shows beside the pages: the sign-language video and its anchors, the sign button of every
/// narrated spread, the other-language text card with its scroll and its touch, the captions, and the photo button.
/// </summary>
internal static class BesideThePage
{
    /// <summary>
    /// The video surface at scale 1, in metres, in the clips' 3:4. The reader's sign size (0 to 1, 0.25 unless set)
    /// plus half of 3.227229 scales it, so by default it is 0.108 m by 0.144 m: leaning back 60° beside a page that
    /// fills a 1280×720 view it covers a sixth of the window, the least a signer stays readable at, and still fits
    /// between the page and the window's edge.
    /// </summary>
    public static readonly float[] VideoSurface = [0.058f, 0.0773f];

    /// <summary>How far the video's centre stands from the page's outer edge: half the default width and a margin.</summary>
    public const float VideoBeyondEdge = 0.057f;

    private const float ScrollSeconds = 0.6f;

    /// <summary>The text panel's drawing order: above everything standing on the spread, below the touch ripple.</summary>
    private const int PanelOrder = 45;

    public static JsonObject SignVideo() => Obj("SignVideo",
        [
            Comp("VideoController", new JsonObject { ["videoRenderer"] = "Screen" }),
            Comp("VideoPlayer", new JsonObject { ["targetRenderer"] = "Screen" }),
            Comp("SignVideoPlacement", new JsonObject { ["bookController"] = "/BookController", ["surface"] = "Screen", ["textCard"] = "/TextCard" }),
        ],
        [Obj("Screen", [Comp("MeshRenderer", new JsonObject { ["mesh"] = "builtin:quad", ["layer"] = "Video" })], scale: [VideoSurface[0], VideoSurface[1], 1])],
        active: false);

    /// <summary>The anchor the video stands on beside a page's outer edge, leaning back towards the camera.</summary>
    public static JsonObject VideoAnchor(int side, float halfPage) =>
        Obj("Video anchor", position: [side == 1 ? -halfPage - VideoBeyondEdge : halfPage + VideoBeyondEdge, 0.01f, 0.01f], rotation: [60, 0, 0]);

    /// <summary>
    /// The sign button beside the lower outer corner of a narrated spread's left page, on the desk, where it covers
    /// neither the printed text nor the video: asks for the spread's video.
    /// </summary>
    public static JsonObject SignButton(int spread, float halfPage) => Obj("Sign button",
        [
            Comp("SpriteRenderer", new JsonObject { ["texture"] = "art/ui/icon_sign.png", ["size"] = Vec(0.026f, 0), ["pivot"] = Vec(0.5f, 0), ["sortingOrder"] = 40 }),
            Comp("BoxCollider", new JsonObject { ["center"] = Vec(0, 0.013f, 0), ["size"] = Vec(0.026f, 0.026f, 0.004f) }),
            Comp("SignButtonHandler", new JsonObject { ["sceneName"] = Num(spread) }),
        ], position: [-halfPage - 0.02f, 0.002f, -0.09f], rotation: [60, 0, 0]);

    /// <summary>
    /// The other-language text card: its root is placed each frame where the view has room (facing the camera just
    /// in front of it, as large as the picture's letters need), the holder below it is shown by the book controller,
    /// unrolls on "Scroll" and is made larger in three steps by a touch. The surface is a unit quad; the root's
    /// scale gives it the picture's size and proportions. Drawn after the spread's pieces and the flags and sign
    /// buttons (order 40), under the touch ripple (50).
    /// </summary>
    public static JsonObject LanguagePanel() => Obj("TextCard",
        [Comp("TextCardPlacement", new JsonObject { ["bookController"] = "/BookController", ["holder"] = "LanguagePanel", ["picture"] = "LanguagePanel/Panel" })],
        [
            Obj("LanguagePanel",
            [
                Comp("Animator", new JsonObject
                {
                    ["states"] = new JsonArray(
                        State("Shown", [(0, [1, 1, 1])]),
                        State("Scroll", [(0, [1, 0.02f, 1]), (ScrollSeconds, [1, 1, 1])])),
                    ["transitions"] = new JsonArray(
                        new JsonObject { ["from"] = "*", ["to"] = "Scroll", ["trigger"] = "Scroll" },
                        new JsonObject { ["from"] = "Scroll", ["to"] = "Shown", ["atEnd"] = true }),
                    ["defaultState"] = "Shown",
                }),
            ],
            [
                Obj("Panel",
                [
                    Comp("MeshRenderer", new JsonObject { ["mesh"] = "builtin:quad", ["transparent"] = true, ["sortingOrder"] = PanelOrder }),
                    Comp("BoxCollider", new JsonObject { ["size"] = Vec(1, 1, 0.05f) }),
                    Comp("ScriptOtherLanguagePanel", new JsonObject { ["holder"] = "/TextCard/LanguagePanel" }),
                ]),
            ],
            active: false),
        ]);

    public static JsonObject Captions() => new() { ["name"] = "Captions", ["template"] = "UI/Captions" };

    public static JsonObject PhotoButton() => new() { ["name"] = "Photo", ["template"] = "UI/PhotoCapture" };

    private static JsonObject State(string name, (float Time, float[] Scale)[] keys) => new()
    {
        ["name"] = name,
        ["clip"] = new JsonObject
        {
            ["name"] = name,
            ["tracks"] = new JsonArray(new JsonObject
            {
                ["target"] = "Panel",
                ["property"] = "Scale",
                ["keys"] = new JsonArray([.. keys.Select(k => (JsonNode)new JsonObject { ["time"] = Round(k.Time), ["value"] = Vec(k.Scale) })]),
            }),
        },
    };
}
