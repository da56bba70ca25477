/*
 * Checks the repository's own start scene data instead of the flow through it: controller fields
 * are wired, controls are bound to methods that exist, and the font covers the texts. The tests
 * load the scene with repoContent set, so the real build list and AR scene file are used, then
 * inspect the built objects by reflection and component queries. A scene file edit that breaks a
 * name or leaves out a text shows up here.
 */
using System.Reflection;
using Base;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

/// <summary>
/// The StartScene constructor resets static language state, and xUnit does not run tests of one
/// collection in parallel, so this class must stay in the collection it shares with the other
/// start-scene tests.
/// </summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class StartSceneFileTests
{
    /// <summary>
    /// Serves both as the font name expected on labels and as the .ttf file name in the fonts
    /// folder.
    /// </summary>
    private const string Font = "NanumGothicBold";

    [Fact]
    public void The_start_scene_builds_from_the_repository_content_with_every_controller_field_wired()
    {
        using var scene = new StartScene(repoContent: true).Load();
        var intro = scene.Intro;

        // Lists by name the public reference fields that are still null. Value types are skipped
        // because they hold a default whether or not the scene file sets them.
        var unset = typeof(IntroController).GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(intro) is null)
            .Select(f => f.Name)
            .Order(StringComparer.Ordinal);
        // The run's file list is made by the first run.
        Assert.Equal(["filesToDownload"], unset);
        Assert.Equal("a.mp4", intro.filesSignVideo[^1]);
        Assert.Equal(10, intro.filesSignVideo.Length);
        Assert.Equal("한국어,English,español|수어,-,-", scene.Grid());
    }

    [Fact]
    public void Every_label_uses_the_Hangul_font_and_every_control_calls_a_method_that_exists()
    {
        using var scene = new StartScene(repoContent: true).Load();
        // Inactive objects are included, since cards and menus that start hidden need checking
        // too.
        var objects = scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true)).ToList();

        Assert.All(objects.OfType<TextLabel>(), l => Assert.Equal(Font, l.font?.Name));
        // The third item is the number of arguments the control passes itself: none for a button,
        // one for a scrollbar's value.
        var bindings = objects.OfType<Button>().Select(b => (b.ToString(), b.onClick, 0))
            .Concat(objects.OfType<Scrollbar>().Select(s => (s.ToString(), s.onValueChanged, 1)))
            .ToList();
        // Assert.All passes on an empty list, so this guards against a query that finds too few
        // controls.
        Assert.True(bindings.Count >= 15, "the scene's controls are all bound");
        Assert.All(bindings, b =>
        {
            var (where, binding, valueArguments) = b;
            Assert.True(binding.IsSet, where + " has no action");
            // An argument stored in the binding means a one-parameter method, even for a button.
            // Parameter types are not compared, just the count.
            var parameters = binding.argument is null ? valueArguments : 1;
            Assert.True(binding.target!.Components.Any(c => c.GetType().Name == binding.component
                && c.GetType().GetMethods().Any(m => m.Name == binding.method && m.GetParameters().Length == parameters)),
                $"{where}: no {binding.component}.{binding.method} with {parameters} parameter(s)");
        });
        Assert.All(objects.OfType<LocalizedLabel>(), l =>
        {
            Assert.NotNull(l.GetComponent<TextLabel>());
            Assert.All(new[] { l.korean, l.english, l.spanish }, t => Assert.False(string.IsNullOrWhiteSpace(t), l.ToString()));
        });
    }

    [Fact]
    public void The_font_has_a_glyph_for_every_character_the_start_scene_can_show()
    {
        using var scene = new StartScene(repoContent: true).Load();
        var components = scene.World.Roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true)).ToList();
        var texts = components.OfType<TextLabel>().Select(l => l.text)
            .Concat(components.OfType<LocalizedLabel>().SelectMany(l => new[] { l.korean, l.english, l.spanish }))
            .Concat(LanguageGetter.LanguageKorean).Concat(LanguageGetter.LanguageEnglish).Concat(LanguageGetter.LanguageSpanish)
            .Concat(scene.Intro._languages!)
            .Concat(StartMessages.All)
            .Append("Downloading language packs\n(0123456789/) % KB");
        var font = Pelko.Content.Fonts.TrueTypeCmap.Load(Path.Combine(RepoContent.Folder, "fonts", Font + ".ttf"));

        // Runes keep a surrogate pair together as one code point. Values below 32, such as the
        // line breaks in messages, need no glyph.
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value >= 32 && !font.Covers(r.Value)).Select(r => r.ToString()).Distinct();

        Assert.Empty(missing);
        // A character the font lacks and one it has show that Covers can answer both ways;
        // otherwise an empty missing list would prove nothing.
        Assert.False(font.Covers(0x0E01), "the map is read: the font has no Thai letters");
        Assert.True(font.Covers(0xD55C), "the map is read: the font has 한");
    }
}
