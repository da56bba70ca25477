using System.Numerics;
using System.Text.Json.Nodes;
using static ContentBuilder.Pieces.Json;

namespace ContentBuilder.Pieces;

/// <summary>
/// "WhaleDemo": the underwater spread lying on a desk, the whale swimming its loop over it and opening its mouth
/// each time it passes Pelko. A scene of its own to look at the whale without a camera or tracker.
/// </summary>
internal sealed class WhaleDemoScene(BuildContext context)
{
    private const float PageWidth = 0.148f, PageHeight = 0.21f;

    public void Run()
    {
        var pages = new[] { "e-1", "e-2" }.Select((name, i) => Obj($"Page {name}",
            [Comp("SpriteRenderer", new JsonObject
            {
                ["texture"] = $"print/pages/{name}.jpg",
                ["size"] = Vec(new Vector2(PageWidth, PageHeight)),
                ["sortingOrder"] = -100,
            })],
            position: new Vector3((i - 0.5f) * PageWidth, 0, 0), rotation: new Vector3(90, 0, 0)));
        var pelko = Obj("Pelko", [Comp("MeshRenderer", new JsonObject { ["mesh"] = "art/meshes/person_4.obj" })],
            position: new Vector3(0.118f, 0.03f, -0.045f), rotation: new Vector3(0, 160, 0), scale: new Vector3(0.8f));
        var whale = new WhalePiece
        {
            Name = "Whale",
            Path = WhalePiece.Loop(new Vector2(0, 0), new Vector2(0.1f, 0.06f), 0.05f, 0.012f, clockwise: true),
            Duration = 16,
            Target = "/Pelko",
            MouthMinDistance = 0.05f,
            MouthDistanceToOpen = 0.12f,
        }.Build();
        var camera = Obj("Main Camera", [Comp("Camera", new JsonObject
        {
            ["isMain"] = true,
            ["fieldOfView"] = 45,
            ["nearClip"] = 0.01,
            ["farClip"] = 20,
            ["backgroundColor"] = "#1D3F66",
        })], position: new Vector3(0, 0.26f, -0.3f), rotation: new Vector3(42, 0, 0));
        var scene = new JsonObject { ["objects"] = new JsonArray([camera, .. pages, pelko, whale]) };
        Write(context.OutPath("scenes", "WhaleDemo.json"), scene);
        context.Log("whale demo scene");
    }
}
