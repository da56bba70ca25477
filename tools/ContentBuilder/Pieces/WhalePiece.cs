using System.Numerics;
using System.Text.Json.Nodes;
using ContentBuilder.Meshes;
using static ContentBuilder.Pieces.Json;

namespace ContentBuilder.Pieces;

/// <summary>
/// The whale of an underwater scene: its object carries the <c>HumpBackWhale</c> and the animator whose "Mouth"
/// opens the jaw; its first child is the path (a Bézier spline in the whale's space), its second the body the whale
/// moves, holding the model (turned to face the body's forward axis, gently rocking as it swims) and the jaw on its
/// hinge.
/// </summary>
internal sealed record WhalePiece
{
    /// <summary>The jaw's turn at a "Mouth" of 1; the whale's settings open it halfway (0.5) at most.</summary>
    public const float JawWideOpenDegrees = -50;

    public required string Name { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public required Vector3[] Path { get; init; }
    public string Mode { get; init; } = "Loop";
    public float Duration { get; init; } = 20;
    public bool LookForward { get; init; } = true;

    /// <summary>The object the mouth opens for, as a path from the whale's object; none leaves the mouth closed.</summary>
    public string? Target { get; init; }

    public float MouthMinDistance { get; init; } = 0.04f;
    public float MouthDistanceToOpen { get; init; } = 0.14f;

    /// <summary>The body's size against the mesh (0.24 m long at 1).</summary>
    public float Scale { get; init; } = 0.5f;

    public float ScaleLengthRatio { get; init; } = 1;

    public JsonObject Build()
    {
        var whale = new JsonObject
        {
            ["Duration"] = Duration,
            ["LookForward"] = LookForward,
            ["MovementMode"] = Mode,
            ["Mouth_MinDistance"] = MouthMinDistance,
            ["Mouth_DistanceToOpen"] = MouthDistanceToOpen,
            ["Mouth_BlendFactor"] = 0.5f,
            ["Scale"] = Scale,
            ["Scale_LengthRatio"] = ScaleLengthRatio,
            ["SpatialBlend"] = 1f,
            ["Sounds"] = Strings(Enumerable.Range(1, 3).Select(i => $"audio/sfx/whale_call_{i}.ogg")),
            ["RangeToPlaySound"] = Vec(new Vector2(3, 10)),
        };
        if (Target is not null) whale["TargetT"] = Target;
        var mouth = new JsonObject
        {
            ["name"] = "Mouth",
            ["timeParameter"] = "Mouth",
            ["clip"] = new JsonObject
            {
                ["name"] = "open jaw",
                ["tracks"] = new JsonArray(Track("Body/Model/Jaw", "Rotation", (0, [0, 0, 0]), (1, [0, 0, JawWideOpenDegrees]))),
            },
        };
        // The model faces +x; the body's forward axis is +z. A slow rock and rise reads as swimming.
        var yaw = -90f;
        var swim = Comp("TimelinePlayer", new JsonObject
        {
            ["wrap"] = "Loop",
            ["playOnEnable"] = true,
            ["tracks"] = new JsonArray(
                Track("", "Rotation", (0, [0, yaw, 0]), (0.8f, [0, yaw, 5]), (1.6f, [0, yaw, 0]), (2.4f, [0, yaw, -5]), (3.2f, [0, yaw, 0])),
                Track("", "Position", (0, [0, 0, 0]), (1.6f, [0, 0.006f * Scale, 0]), (3.2f, [0, 0, 0]))),
        });
        var jaw = Obj("Jaw", [Comp("MeshRenderer", new JsonObject { ["mesh"] = "art/meshes/whale_jaw.obj" })], position: MeshSetBuilder.JawHinge);
        var model = Obj("Model", [Comp("MeshRenderer", new JsonObject { ["mesh"] = "art/meshes/whale_body.obj" }), swim], [jaw], rotation: new Vector3(0, yaw, 0));
        var body = Obj("Body", children: [model], scale: new Vector3(Scale, Scale, Scale * ScaleLengthRatio));
        var path = Obj("Path", [Comp("BezierSpline", new JsonObject { ["points"] = new JsonArray([.. Path.Select(p => (JsonNode)Vec(p))]) })]);
        return Obj(Name, [Comp("HumpBackWhale", whale), Comp("Animator", new JsonObject { ["states"] = new JsonArray(mouth) })], [path, body],
            position: Position, rotation: Rotation);
    }

    /// <summary>A closed loop of four Bézier segments around an ellipse in the xz plane, rising and falling by <paramref name="rise"/>.</summary>
    public static Vector3[] Loop(Vector2 centre, Vector2 radii, float height, float rise, bool clockwise = false)
    {
        const float k = 0.5523f;   // handle length of a quarter circle
        var points = new List<Vector3>();
        for (int i = 0; i <= 4; i++)
        {
            float a = (clockwise ? -1 : 1) * i * MathF.PI / 2;
            var p = new Vector3(centre.X + radii.X * MathF.Cos(a), height + rise * MathF.Sin(2 * a), centre.Y + radii.Y * MathF.Sin(a));
            var tangent = (clockwise ? -1 : 1) * new Vector3(-radii.X * MathF.Sin(a), 0, radii.Y * MathF.Cos(a)) * k;
            if (i > 0) points.Add(p - tangent);
            points.Add(p);
            if (i < 4) points.Add(p + tangent);
        }
        return [.. points];
    }
}
