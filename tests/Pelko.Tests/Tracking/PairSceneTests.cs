/*
 * Loads PairScene from the repository's content with no display and plays the tracker's part by
 * setting image target statuses by hand. A headless step follows each change before the scene is
 * checked, so the handlers have had a frame to react. The ten spreads go through the same cycle in
 * one world: first page tracked, second page detected, both lost.
 */
using Pelko.Engine.Assets;
using Pelko.Engine.Time;
using Pelko.Engine.Tracking;
using Pelko.InputAudio;
using Pelko.Languages;
using Pelko.Testing;
using Pelko.Tests.Languages;
using Pelko.Tracking;

namespace Pelko.Tests.Tracking;

/// <summary>The generated "PairScene" and its twenty page templates, headless, fed as the tracker feeds them.</summary>
[Collection(LanguageChoiceCollection.Name)]
public sealed class PairSceneTests
{
    [Fact]
    public void EverySpreadLoadsItsTwoTemplatesWithAVoiceAndLosesThemWithThePages()
    {
        LanguageData.CurrentLanguageCode = LanguageCode.English;
        var content = new ContentStore(RepositoryContent.Folder);
        content.Types.Add(typeof(NBController).Assembly);
        var headless = new Headless(content);
        headless.World.Scenes.LoadNow("PairScene");
        headless.Step();
        var world = headless.World;
        var controller = world.FindActive("BookController")!.GetComponent<NBController>()!;
        Assert.Equal("Okay!", world.FindActive("Warning1OK")!.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.TextLabel>()!.Text);
        // Both warnings have to be clicked away before the scene is expected to search for pages.
        controller.OnWarning1Click();
        controller.OnWarning2Click();
        headless.Step();
        Assert.NotNull(world.FindActive("Searching"));

        for (var spread = 1; spread <= 10; spread++)
        {
            // Spread 1 gives 'a' and spread 10 gives 'j', so the targets run from "Target a-1" to
            // "Target j-2".
            var letter = (char)('a' + spread - 1);
            ImageTarget Target(int side) => world.FindActive($"Target {letter}-{side}")!.GetComponent<ImageTarget>()!;
            PelkoTEH Handler(int side) => Target(side).GetComponent<PelkoTEH>()!;

            Target(1).SetStatus(TrackingStatus.Tracked, StatusDetail.Normal);
            headless.Step();
            // Tracking side 1 alone must load both pages, with the right one inactive until its
            // own target has a pose.
            var left = Handler(1).Page!;
            var right = Handler(2).Page!;
            Assert.Equal($"P{char.ToUpperInvariant(letter)}_1", left.Name);
            Assert.True(left.IsLeftPage && left.SceneObject.ActiveSelf);
            Assert.False(right.IsLeftPage || right.SceneObject.ActiveSelf);
            // The right page is still inactive here, so its voice player is found only with
            // includeInactive.
            Assert.All(new[] { left, right }, page => Assert.NotNull(page.GetComponentInChildren<VoicePlayer>(includeInactive: true)!.audioVoice));
            Assert.Null(world.FindActive("Searching"));
            Assert.NotNull(world.FindActive("Tracking"));

            Target(2).SetStatus(TrackingStatus.Detected, StatusDetail.Normal);
            headless.Step();
            Assert.True(right.SceneObject.ActiveSelf);

            // With both poses gone the pages must be destroyed, not just hidden, and the search
            // resumes for the next spread.
            Target(1).SetStatus(TrackingStatus.NoPose, StatusDetail.Normal);
            Target(2).SetStatus(TrackingStatus.NoPose, StatusDetail.Normal);
            headless.Step();
            Assert.True(left.IsDestroyed && right.IsDestroyed);
            Assert.NotNull(world.FindActive("Searching"));
        }
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error);
    }
}
