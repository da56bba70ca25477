/*
 * Runs the content check command over copies of the real content and compares the lines it prints
 * before and after a change. The table of cases pairs each damage with the lines it must add, and
 * one theory takes a case by name, runs the check, applies the damage to that same copy and runs
 * the check again. Other tests make harmless changes the same way and expect the exit code and
 * problem lines to stay as they were. Small helpers build the JSON for scenes and objects, and Run
 * turns the printed output into lines.
 */
using Pelko.Desktop.ContentCheck;

namespace Pelko.Content.Tests;

/// <summary>A copy of the real content with one thing broken gives exactly that thing's problem lines, and exit code 1.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// Opens the message for story text and labels, which are held to this one font; language names
    /// and captions get a different message, about no packaged font having the letters.
    /// </summary>
    private const string Font = "not in the packaged font fonts/NanumGothicBold.ttf";

    /// <summary>
    /// Keyed by the name the theory shows. Lines stand in the order the check prints them, because
    /// the comparison is ordered. Edits and expected lines quote the shipped content, such as
    /// "Pelko et la grande baleine" or "/Scene 2 [SceneController].speechSpanish[0]", so renaming
    /// those things in the content means changing the case too. Keep {root} in strings without a $
    /// prefix: in an interpolated string the compiler would read it as an expression.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContentCopy> Break, string[] Lines)> Cases = new()
    {
        ["missing sign video"] = (c => c.Delete("bucket/3.mp4"), ["bucket/3.mp4: missing"]),
        // Each ended the check with a stack trace.
        ["remote configuration that cannot be read"] = (c => Unreadable(c, "remote-config.json"), ["remote-config.json: cannot be read: Input/output error : '{root}/remote-config.json'"]),
        ["target list that cannot be read"] = (c => Unreadable(c, "print/pages/targets.json"), ["print/pages/targets.json: cannot be read: Input/output error : '{root}/print/pages/targets.json'"]),
        ["sign video manifest that cannot be read"] = (c => Unreadable(c, "bucket/manifest.json"), ["bucket/manifest.json: cannot be read: Input/output error : '{root}/bucket/manifest.json'"]),
        ["folder where a sign video belongs"] = (c =>
        {
            // The file has to go first, because CreateDirectory throws when a file already holds
            // that name.
            c.Delete("bucket/3.mp4");
            Directory.CreateDirectory(c.Full("bucket/3.mp4"));
        }, ["bucket/3.mp4: is a folder, not a file"]),
        ["cut-off sign video"] = (c => c.Cut("bucket/a.mp4", "bucket/a.mp4", 30000), ["bucket/a.mp4: MP4 box mdat runs past the end of the file (cut short?)"]),
        ["stray video at the bucket root"] = (c => c.Move("bucket/9.mp4", "bucket/b.mp4"),
            ["bucket/9.mp4: missing", "bucket/b.mp4: not a sign video or a language listed in remote-config.json"]),
        ["misnamed voice-pack picture"] = (c => c.Move("bucket/Deutsch/3.png", "bucket/Deutsch/03.png"),
            ["bucket/Deutsch/3.png: missing", "bucket/Deutsch/03.png: not part of the voice pack (names are 1 to 10 with .png and .ogg)"]),
        ["picture in the other format"] = (c => File.Copy(c.Full("bucket/Français/1.jpg"), c.Full("bucket/Deutsch/1.png"), overwrite: true),
            ["bucket/Deutsch/1.png: is a Jpeg picture under a .png name"]),
        ["language folder named by a path"] = (c => c.Edit("remote-config.json", "Deutsch", "../Deutsch"),
            ["remote-config.json: '../Deutsch' cannot be a folder name: the name holds a path separator",
             "bucket/Deutsch: not a sign video or a language listed in remote-config.json"]),
        ["remote configuration not JSON"] = (c => c.Write("remote-config.json", "{ \"parameters\": "),
            ["remote-config.json: not valid JSON, or \"languages\" is not a list of [name, picture format] pairs"]),
        ["languages listed twice in another form, in the list form of the document"] = (c => c.Write("remote-config.json",
                """{ "parameters": { "languages": [["Français", "jpg"], ["Deutsch", "png"], ["ＤＥＵＴＳＣＨ", "png"]], "shop": "ftp://shop" } }"""),
            ["remote-config.json: \"shop\" is not an http or https address; the app keeps its own",
             "remote-config.json: 'ＤＥＵＴＳＣＨ' is listed twice (as 'Deutsch')"]),
        ["voice rebuilt without its manifest"] = (c => File.Copy(c.Full("bucket/Deutsch/2.ogg"), c.Full("bucket/Deutsch/3.ogg"), overwrite: true),
            [$"bucket/Deutsch/3.ogg: it is {Size("bucket/Deutsch/2.ogg")} bytes, the manifest says {Size("bucket/Deutsch/3.ogg")} (manifest.json): rebuild the manifests"]),
        ["missing narration clip"] = (c => c.Delete("audio/narration/es/2_1.ogg"),
        [
            "audio/narration/es/2_1.ogg: missing",
            "scenes/ARScene.json: /Scene 2 [SceneController].speechSpanish[0]: AudioClip 'audio/narration/es/2_1.ogg': no file at audio/narration/es/2_1.ogg",
        ]),
        ["narration clip that is no sound"] = (c => File.Copy(c.Full("print/pages/a-1.jpg"), c.Full("audio/narration/ko/4_1.ogg"), overwrite: true),
        [
            "audio/narration/ko/4_1.ogg: is not an Ogg Vorbis file",
            "scenes/ARScene.json: /Scene 4 [SceneController].speechKorean[0]: AudioClip 'audio/narration/ko/4_1.ogg': {root}/audio/narration/ko/4_1.ogg is not an Ogg Vorbis file",
            "templates/Pages/PD_1.json: /PD_1/ship 4/Voice PD_1 [VoicePlayer].audioVoice: AudioClip 'audio/narration/ko/4_1.ogg': {root}/audio/narration/ko/4_1.ogg is not an Ogg Vorbis file",
        ]),
        // A broken sound does not hide the rest of its scene: the picture cut off further on is told as well.
        ["sound that is no sound and a picture cut off in the same scene"] = (c =>
        {
            // The clip is already there, so the copy needs overwrite. One bad clip gives two
            // lines, one for the audio file itself and one for the scene field that loads it.
            File.Copy(c.Full("print/pages/a-1.jpg"), c.Full("audio/narration/en/2_3.ogg"), overwrite: true);
            c.Cut("art/ui/icon_sign.png", "art/ui/icon_sign.png", 2000);
        },
        [
            "audio/narration/en/2_3.ogg: is not an Ogg Vorbis file",
            "scenes/ARScene.json: /Scene 2 [SceneController].speechEnglish[2]: AudioClip 'audio/narration/en/2_3.ogg': {root}/audio/narration/en/2_3.ogg is not an Ogg Vorbis file",
            "art/ui/icon_sign.png: PNG ends inside a chunk (used by scenes/ARScene.json /Scene 1/Target a-1/a-1/Sign button [SpriteRenderer].texture)",
        ]),
        ["music entry 0"] = (c => File.Copy(c.Full("audio/music/bgm1.ogg"), c.Full("audio/music/bgm0.ogg")), ["audio/music/bgm0.ogg: music entry 0 stays empty"]),
        ["missing sound effect"] = (c => c.Delete("audio/sfx/scream.ogg"),
            ["audio/sfx/scream.ogg: missing", "scenes/ARScene.json: /Scene 3 [Scene3].pelkoScream: AudioClip 'audio/sfx/scream.ogg': no file at audio/sfx/scream.ogg"]),
        ["misnamed target"] = (c => c.Edit("print/pages/targets.json", "\"name\": \"c-2\"", "\"name\": \"c-3\""),
            ["print/pages/targets.json: 'c-3' does not follow the target naming rule", "print/pages/targets.json: targets are not a-1 … j-2 in order"]),
        ["cut-off page picture"] = (c => c.Cut("print/pages/e-1.jpg", "print/pages/e-1.jpg", 20000),
            ["print/pages/e-1.jpg: JPEG has no end marker (cut short?) (used by print/pages/targets.json)"]),
        ["story text the font lacks"] = (c => c.Edit("story/story.json", "Pelko et la grande baleine", "Pelko et la grande baleine \u2603"),
            [$"story/story.json: title 'fr': {Font}: U+2603 \u2603"]),
        ["language name no packaged font draws"] = (c =>
            {
                // List and folder change together; renaming only one would add a line about a
                // folder that is no listed language, as in the '../Deutsch' case. The name has
                // seven characters but U+0E32 comes twice, so the expected line lists six code
                // points, sorted by number.
                c.Edit("remote-config.json", "Deutsch", "ภาษาไทย");
                Directory.Move(c.Full("bucket/Deutsch"), c.Full("bucket/ภาษาไทย"));
            },
            ["remote-config.json: the name 'ภาษาไทย' holds letters no packaged font draws (U+0E17 ท, U+0E20 ภ, U+0E22 ย, U+0E29 ษ, U+0E32 า, U+0E44 ไ): the app shows them as boxes; add a font that has them to fonts/"]),
        ["captions no packaged font draws"] = (c => c.Write("bucket/Français/4.txt", "Pelko nage. \u0E2A\u0E27\u0E31\u0E2A\u0E14\u0E35"),
            ["bucket/Français/4.txt: the captions hold letters no packaged font draws (U+0E14 ด, U+0E27 ว, U+0E2A ส, U+0E31 ั, U+0E35 ี): the app shows them as boxes; add a font that has them to fonts/"]),
        ["scene referring to a missing texture"] = (c => c.AddScene("Fixture", Scene(Sprite("Sea", "art/ui/no_such.png"))),
            ["scenes/Fixture.json: /Sea [SpriteRenderer].texture: Texture 'art/ui/no_such.png': no file at art/ui/no_such.png"]),
        ["scene referring to a cut-off picture"] = (c =>
        {
            // The cut version goes to a new name and panel.png stays whole, so scenes that use the
            // real panel add no lines of their own.
            c.Cut("art/ui/panel.png", "art/ui/panel_cut.png", 3000);
            c.AddScene("Fixture", Scene(Sprite("Panel", "art/ui/panel_cut.png")));
        }, ["art/ui/panel_cut.png: PNG ends inside a chunk (used by scenes/Fixture.json /Panel [SpriteRenderer].texture)"]),
        ["material shader that is not GLSL"] = (c => c.Write("shaders/caustics.fs", "caustics go here"),
            ["shaders/caustics.fs: is not a GLSL shader (it needs a #version line first and a main function) (used by scenes/ARScene.json /Scene 5/Target e-1/e-1/Paper [SpriteRenderer].material.shader)"]),
        ["material naming a cut-off picture"] = (c =>
        {
            // Puts a texture entry in front of the material's existing floats, so the bad picture
            // is reached through a material and the reported path runs on into
            // material.textures._Detail.
            c.Cut("art/ui/panel.png", "art/ui/panel_cut.png", 3000);
            c.Edit("materials/SeaFloorCaustics.json", "\"floats\": {", "\"textures\": { \"_Detail\": \"art/ui/panel_cut.png\" }, \"floats\": {");
        }, ["art/ui/panel_cut.png: PNG ends inside a chunk (used by scenes/CausticsDemo.json /Sea Floor [SpriteRenderer].material.textures._Detail)"]),
        ["label with a glyph the font lacks"] = (c => c.AddScene("Fixture", Scene(Label("Greeting", "Pelko \u0E2A\u0E27\u0E31\u0E2A\u0E14\u0E35 안녕"))),
            [$"scenes/Fixture.json: /Greeting [TextLabel].text: {Font}: U+0E14 \u0E14, U+0E27 \u0E27, U+0E2A \u0E2A, U+0E31, U+0E35"]),
        ["page without its template"] = (c => c.Delete("templates/Pages/PC_2.json"), ["templates/Pages/PC_2.json: missing: the page template of target c-2"]),
        ["page template without its page controller"] = (c => c.Edit("templates/Pages/PH_1.json", "\"type\": \"NPController\",\n      \"fields\": {\n        \"isLeftPage\": true\n      }", "\"type\": \"UIGroup\""),
            ["templates/Pages/PH_1.json: the page template of target h-1 has no NPController on its root"]),
        ["scene naming an unknown component"] = (c => c.AddScene("Fixture", """{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchThing" } ] } ] }"""),
            ["scenes/Fixture.json: /X components: no component type named 'NoSuchThing'"]),
        ["scene reaching an object only a later scene keeps"] = (c =>
        {
            // Player comes before Keeper, so nothing stands at '/Keeper' when Player loads. The
            // opposite order passes, in the build order test below.
            c.AddScene("Player", Scene(KeeperUser));
            c.AddScene("Keeper", Scene(Keeper));
        }, ["scenes/Player.json: /Player [VideoPlayer].targetRenderer: no object at the path '/Keeper'"]),
        ["build list naming a path"] = (c => c.AddToBuildList("../story/story"),
            ["scenes/build.json: '../story/story' is not a scene name (a file name under scenes/, without .json)"]),
        ["template with a broken mesh"] = (c =>
        {
            c.Write("art/meshes/broken.obj", "v 0 0 0\nv 1 0 0\nf 1 2 3\n");
            c.Write("templates/Props/Broken.json", """{ "name": "Prop", "components": [ { "type": "MeshRenderer", "fields": { "mesh": "art/meshes/broken.obj" } } ] }""");
        }, ["art/meshes/broken.obj: line 3: '3' points past the 2 positions defined so far (used by templates/Props/Broken.json /Prop [MeshRenderer].mesh)"]),
        ["template that is not UTF-8 text"] = (c => c.InsertByte("templates/UI/LanguageRow.json", "\"name\": \"", 0xFF),
        [
            "scenes/Start.json: /Intro [IntroController].languagePanelObject: content/templates/UI/LanguageRow.json: (file): not UTF-8 text at line 2",
            "templates/UI/LanguageRow.json: (file): not UTF-8 text at line 2",
        ]),
        ["remote configuration that is not UTF-8 text"] = (c => c.InsertByte("remote-config.json", "Fran", 0xC3),
            ["remote-config.json: not UTF-8 text"]),
        ["mesh with a face index too large for an integer"] = (c =>
        {
            c.Write("art/meshes/huge.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 99999999999\n");
            c.Write("templates/Props/Huge.json", """{ "name": "Prop", "components": [ { "type": "MeshRenderer", "fields": { "mesh": "art/meshes/huge.obj" } } ] }""");
        }, ["art/meshes/huge.obj: line 4: '99999999999' is not a face corner (used by templates/Props/Huge.json /Prop [MeshRenderer].mesh)"]),
        ["template label with a glyph the font lacks"] = (c => c.Write("templates/Props/Sign.json", Label("Sign", "\u1230\u120B\u121D Go")),
            [$"templates/Props/Sign.json: /Sign [TextLabel].text: {Font}: U+120B \u120B, U+121D \u121D, U+1230 \u1230"]),
    };

    /// <summary>
    /// Hands out the names alone, since xUnit can serialize a string and list each case separately,
    /// which it cannot do with the delegates in the table. The test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>Puts a link in place of the file that fails every read with an I/O error, whoever runs the test.</summary>
    private static void Unreadable(ContentCopy copy, string relative)
    {
        // CreateSymbolicLink throws if the path is taken, so the file is deleted first. On Linux,
        // reading /proc/self/mem from its start hits an unmapped address and fails with
        // "Input/output error", the text the expected lines quote; file permissions would not stop
        // a root user.
        copy.Delete(relative);
        File.CreateSymbolicLink(copy.Full(relative), "/proc/self/mem");
    }

    /// <summary>
    /// Reads the real content folder, not a copy, and runs while the static table of cases is being
    /// built. If the file is missing, FileInfo.Length throws there and the whole class fails to
    /// initialize, not just the one case.
    /// </summary>
    private static long Size(string relative) => new FileInfo(Path.Combine(RepositoryContent.Folder, relative)).Length;

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void One_broken_thing_gives_its_problem_lines(string name)
    {
        var (breakIt, expected) = Cases[name];
        using var copy = new ContentCopy();
        // The baseline comes from the same copy, so lines holding its full path match in both
        // runs, and problems the content already had drop out of the comparison. Except works on
        // whole lines as a set: a new line printed twice counts once, and a summary line whose
        // wording changed counts as new.
        var before = Run(copy.Root).Lines;
        breakIt(copy);
        var (code, lines) = Run(copy.Root);
        // The code alone would prove little, as a baseline with problems of its own could give 1
        // too; the line comparison ties the result to this damage.
        Assert.Equal(1, code);
        // A line may name a file by its full path: {root} stands for the copy's folder.
        Assert.Equal(expected.Select(l => l.Replace("{root}", copy.Root)), lines.Except(before));
    }

    [Fact]
    public void Both_forms_of_the_configuration_document_pass_alike()
    {
        using var copy = new ContentCopy();
        var before = Run(copy.Root);
        // Strict JSON allows neither the leading comment nor the comma after the shop address, so
        // this also holds the reader to accepting both. The languages match the folders already in
        // the bucket, which keeps the folder checks quiet.
        copy.Write("remote-config.json", """
            // The list as JSON itself, as the publishing notes allow.
            { "parameters": { "languages": [["Français", "jpg"], ["Deutsch", "png"]], "shop": "https://shop.example.org/pelko", } }
            """);
        var after = Run(copy.Root);
        Assert.Equal(before.Code, after.Code);
        // Summary lines are left out because their details may differ between the two forms; only
        // problems have to agree.
        Assert.Equal(before.Lines.Where(IsProblem), after.Lines.Where(IsProblem));
    }

    /// <summary>
    /// The counterpart of the Thai case: a letter missing from one packaged font is no problem when
    /// another has it.
    /// </summary>
    [Fact]
    public void A_language_only_the_second_packaged_font_draws_passes()
    {
        using var copy = new ContentCopy();
        var before = Run(copy.Root);
        copy.Edit("remote-config.json", "Deutsch", "Tiếng Việt");
        // Moving comes before writing the captions, because Directory.Move throws if the
        // destination already exists.
        Directory.Move(copy.Full("bucket/Deutsch"), copy.Full("bucket/Tiếng Việt"));
        // Vietnamese captions take the fallback through the caption check as well as the check of
        // the language name.
        copy.Write("bucket/Tiếng Việt/1.txt", "Ngày xưa, có một chú chim cánh cụt tên là Pelko.");
        var after = Run(copy.Root);
        Assert.Equal(before.Code, after.Code);
        Assert.Equal(before.Lines.Where(IsProblem), after.Lines.Where(IsProblem));
    }

    [Fact]
    public void Scenes_load_in_build_order_in_one_world_so_kept_objects_reach_later_scenes()
    {
        using var copy = new ContentCopy();
        var before = Run(copy.Root);
        // Keeper has to be added before Player. Its object outlives its own scene, so the path
        // '/Keeper' still resolves when Player loads; with a fresh world for each scene this would
        // add a problem line.
        copy.AddScene("Keeper", Scene(Keeper));
        copy.AddScene("Player", Scene(KeeperUser));
        var after = Run(copy.Root);
        Assert.Equal(before.Code, after.Code);
        Assert.Equal(before.Lines.Where(IsProblem), after.Lines.Where(IsProblem));
    }

    [Fact]
    public void A_folder_that_is_not_there_is_one_problem()
    {
        // Needs no copy, since the path is meant not to exist. The exact one-line result shows
        // that the check stops there and does not go on to report each expected file as missing.
        var (code, lines) = Run("/nonexistent/pelko-content");
        Assert.Equal(1, code);
        Assert.Equal(["/nonexistent/pelko-content: no such folder"], lines);
    }

    /// <summary>
    /// Gives the exit code and the printed lines of one check of the folder.
    /// </summary>
    private static (int Code, string[] Lines) Run(string dir)
    {
        var output = new StringWriter();
        // One writer serves both output arguments, so text sent to either lands in a single list
        // in the order it was written.
        var code = ContentCheckCommand.Run(dir, output, output);
        // Trimming takes off indentation and any carriage return, and the empty piece after the
        // last newline is dropped, so expected lines must have no spaces at their ends.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The survivesSceneLoads flag is what carries this object into later scenes. The built-in cube
    /// needs no mesh file, so the object adds no problem of its own.
    /// </summary>
    private const string Keeper = """{ "name": "Keeper", "survivesSceneLoads": true, "components": [ { "type": "MeshRenderer", "fields": { "mesh": "builtin:cube" } } ] }""";

    /// <summary>
    /// The field names its target by object path from the root, so it resolves only if an object
    /// called Keeper is in the world at that moment.
    /// </summary>
    private const string KeeperUser = """{ "name": "Player", "components": [ { "type": "VideoPlayer", "fields": { "targetRenderer": "/Keeper" } } ] }""";

    /// <summary>
    /// A line counts as a problem unless it holds the summary phrase, so "bucket/3.mp4: missing"
    /// does and a line with ": no problems; " does not. Rewording that phrase in the check would
    /// turn summaries into problems here.
    /// </summary>
    private static bool IsProblem(string line) => !line.Contains(": no problems; ", StringComparison.Ordinal);

    /// <summary>
    /// Takes objects that are already JSON and joins them with commas. With two dollar signs, only
    /// double braces are filled in and single ones stay literal.
    /// </summary>
    private static string Scene(params string[] objects) => $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""";

    /// <summary>
    /// Name and texture go in unescaped, so a quote or backslash in either would give broken JSON.
    /// </summary>
    private static string Sprite(string name, string texture) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "SpriteRenderer", "fields": { "texture": "{{texture}}" } } ] }""";

    private static string Label(string name, string text) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "TextLabel", "fields": { "text": "{{text}}" } } ] }""";
}
